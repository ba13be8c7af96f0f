namespace Dashling.Game;

public static partial class Modules
{
    /// <summary>The tutorial flag's stored values.</summary>
    public const string GuideYes = "YES", GuideNo = "NO";

    /// <summary>Whether the tutorial runs.</summary>
    public static bool guideOn { get => GameSession.Current.Profile.guideOn; set => GameSession.Current.Profile.guideOn = value; }

    /// <summary>The tutorial flag in its stored form: "YES" while the tutorial runs, else "NO"; any other value reads as off.</summary>
    public static string gameGuide
    {
        get => guideOn ? GuideYes : GuideNo;
        set => guideOn = value == GuideYes;
    }
}
