using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The hero: catalogue fields read by the character pages, and the clips it plays. Movement arrives with
/// lanes, jumps and rolls; here the hero shows itself on the menu and starts running.
/// </summary>
public sealed class HeroController : Component
{
    // Catalogue.
    public string idHero = "001";
    public string codeBody = "N01";
    public float costHero = 10000f;
    public int noteHero;
    public Texture? iconSale;
    public List<SceneObject?> listObjectHide = new();
    public SceneObject? modelIdelStun, modelIdelWin, modelIdelLose, pointShowHero;
    public SceneObject? mySkis;

    // Clips.
    public AnimationClip? aniActionMenu, aniOhNoMenu, aniIdleMenu, aniRunNormal;
    public Animator? aniController;

    /// <summary>Greater than 0: a menu model, movement off.</summary>
    public int onlyShowMenu;
    public bool menuMode = true;

    protected override void OnCreate() => aniController ??= GetComponent<Animator>();

    /// <summary>Plays a clip on a menu model; returns its length divided by the speed (0 when controller or clip is missing).</summary>
    public float CallAniMenu(AnimationClip? clip, float speedAni, bool loopAni)
    {
        aniController ??= GetComponent<Animator>();
        if (aniController == null || clip == null || speedAni <= 0f) return 0f;
        aniController.EnsureState(clip);
        aniController.Play(clip.Name, speedAni, loopAni ? WrapMode.Loop : WrapMode.Once);
        return clip.Length / speedAni;
    }

    /// <summary>A display model for the pages: no movement.</summary>
    public void SetupShowMenu(int mode) { onlyShowMenu = mode; menuMode = true; }

    /// <summary>Leaves menu mode and runs.</summary>
    public void StartRunning()
    {
        menuMode = false;
        aniController ??= GetComponent<Animator>();
        if (aniController == null || aniRunNormal == null) return;
        aniController.EnsureState(aniRunNormal);
        aniController.CrossFade(aniRunNormal.Name, 0.15f, 1f, WrapMode.Loop);
    }
}

/// <summary>A hoverboard model: its catalogue code.</summary>
public sealed class SkisController : Component
{
    public string idSkis = "001";
    public float costSkis = 10000f;
    public int noteSkis;
    public Texture? iconSale;
}
