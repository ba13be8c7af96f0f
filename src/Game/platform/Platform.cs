using System.Diagnostics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// What the game asks of the device and the operating system: addresses, the share sheet, quitting, the
/// application's identity. The desktop program installs one that opens the browser and the clipboard;
/// headless runs keep this recording one.
/// </summary>
public class Platform
{
    public static Platform Current { get => GameSession.Current.platform; set => GameSession.Current.platform = value; }

    public List<string> OpenedUrls { get; } = new();
    public List<(string Title, string Text)> Shares { get; } = new();
    public bool QuitRequested { get; private set; }

    public virtual string ApplicationId => GameSettings.Current.ApplicationId;
    public virtual string ProductName => "Dashling";

    /// <summary>This application's store page.</summary>
    public string StoreLink => GameSettings.Current.StorePageBase + ApplicationId;

    /// <summary>Opens a web address in the browser. Only http and https addresses are opened.</summary>
    public virtual void OpenUrl(string url)
    {
        if (!IsWebAddress(url)) { Log.Warn($"not opening '{url}': not an http(s) address"); return; }
        OpenedUrls.Add(url);
    }

    /// <summary>The share sheet for plain text.</summary>
    public virtual void ShareText(string title, string text) => Shares.Add((title, text));

    public virtual void Quit() => QuitRequested = true;

    /// <summary>The invitation shared from the loading screen and the menu.</summary>
    public void ShareInvitation() =>
        ShareText("Share via...", "I find a cool Runner Game, the link is " + StoreLink + " . Wish play with you.Come join me! ");

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}

/// <summary>The desktop: the browser through xdg-open (or the system's opener), sharing through the clipboard.</summary>
public sealed class DesktopPlatform : Platform
{
    readonly Action<string>? setClipboard;
    readonly Action? quit;

    public DesktopPlatform(Action<string>? setClipboard, Action? quit)
    {
        this.setClipboard = setClipboard;
        this.quit = quit;
    }

    public override void OpenUrl(string url)
    {
        base.OpenUrl(url);
        if (!IsWebAddress(url)) return;
        try
        {
            // the address is passed as one argument, never through a shell
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
        }
        catch (Exception e) { Log.Warn($"could not open {url}: {e.Message}"); }
    }

    public override void ShareText(string title, string text)
    {
        base.ShareText(title, text);
        setClipboard?.Invoke(text);
        Log.Info("share text copied to the clipboard");
    }

    public override void Quit()
    {
        base.Quit();
        quit?.Invoke();
    }
}
