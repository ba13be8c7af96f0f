using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The language dialog: one row per offered language, each showing its name in its own script and font.
/// Choosing one switches every open page and dialog to it at once and stores it.
/// </summary>
public sealed class MessageListLanguage : Component
{
    /// <summary>The settings and pause dialogs, refreshed on a change.</summary>
    public SceneObject? settingBox, pauseBox;
    /// <summary>The scrolling list; its child "Item" (<see cref="itemRow"/>) is the row template.</summary>
    public SceneObject? contentList, itemRow;
    public UiLabel? textTitle;

    long openedFrame = -1;

    protected override void OnEnable() => openedFrame = WorldOrNull?.Clock.FrameCount ?? -1;

    public void StartShowMessage()
    {
        if (textTitle != null)
        {
            if (AllLanguages.FontA() is { } f) textTitle.Font = f;
            textTitle.Text = AllLanguages.Text(AllLanguages.menuLanguage);
        }
        if (contentList == null) return;
        var item = itemRow;
        for (int c = contentList.ChildCount - 1; c >= 0; c--)
        {
            var child = contentList.GetChild(c);
            if (child != item) World.Destroy(child);
        }
        if (item == null) return;
        for (int i = 0; i < AllLanguages.listSupport.Count && i < AllLanguages.listLanguage.Count; i++)
        {
            if (!AllLanguages.listSupport[i]) continue;
            SceneObject row;
            if (i == 0) row = item;
            else
            {
                row = World.Instantiate(item);
                row.SetParent(contentList, false);
            }
            var button = row.GetComponent<ButtonLanguage>();
            if (button?.avatar is { } avatar && i < AllLanguages.listIconLang.Count && AllLanguages.listIconLang[i] is { } flag) avatar.Texture = flag;
            if (button?.title is { } name)
            {
                if (i < AllLanguages.listFontLangA.Count && AllLanguages.listFontLangA[i] is { } font) name.Font = font;
                name.Text = AllLanguages.listLanguage[i];
            }
            if (button != null)
            {
                button.indexLang = i;
                button.listLanguageBox = Object;
            }
        }
    }

    public void ChangeLanguage(int indexLang)
    {
        if ((uint)indexLang >= (uint)AllLanguages.LanguageCount) return;
        Modules.indexLanguage = indexLang;
        LanguageFonts.Prepare(indexLang);
        Modules.SaveSettingValue();
        settingBox?.GetComponent<MessageSetting>()?.StartShowMessage();
        pauseBox?.GetComponent<MessagePauseGame>()?.UpdateLanguages();
        Modules.MainPage?.ChangeAllLanguage();
        // the other pages refresh as they are shown; one that is open now turns at once
        foreach (var page in new[] { Modules.containHeroConstruct, Modules.containAchievement, Modules.containShopItem, Modules.containHighScore, Modules.containOpenBox })
        {
            if (page == null || !page.ActiveInHierarchy) continue;
            var cam = page.Find(Content.Pages.CameraName);
            if (cam == null) continue;
            cam.GetComponent<ILanguageListener>()?.ChangeAllLanguage();
        }
        CloseListLanguage();
    }

    public void CloseListLanguage()
    {
        var anim = GetComponent<Animator>();
        if (anim != null) anim.SetTrigger("TriClose");
        else Object.SetActive(false);
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    protected override void Update()
    {
        if (Input.BackPressed && Time.FrameCount != openedFrame && !UiInput.Of(World).TextEntryActive && Input.TakeBack()) CloseListLanguage();
    }
}

/// <summary>One row of the language dialog: sends its language to the dialog.</summary>
public sealed class ButtonLanguage : Component
{
    public int indexLang;
    public SceneObject? listLanguageBox;
    /// <summary>The row's flag and its language's name.</summary>
    public UiImage? avatar;
    public UiLabel? title;

    public void ClickButton()
    {
        if (listLanguageBox == null) return;
        listLanguageBox.GetComponent<MessageListLanguage>()?.ChangeLanguage(indexLang);
    }
}

/// <summary>A page that redraws its texts when the language changes while it is open.</summary>
public interface ILanguageListener
{
    void ChangeAllLanguage();
}
