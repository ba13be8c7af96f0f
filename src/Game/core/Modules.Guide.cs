namespace Dashling.Game;

public static partial class Modules
{
    /// <summary>The tutorial flag's stored values.</summary>
    public const string GuideYes = "YES", GuideNo = "NO";

    /// <summary>Whether the tutorial runs; stored in <see cref="gameGuide"/> as "YES" or "NO".</summary>
    public static bool guideOn
    {
        get => gameGuide == GuideYes;
        set => gameGuide = value ? GuideYes : GuideNo;
    }
}
