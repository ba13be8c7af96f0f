using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

public static partial class Modules
{
    /// <summary>Duration range in seconds of a power-up at its upgrade level.</summary>
    public static Vector2 GetTimeItemUse(TypeItems codeItem) { _ = codeItem; return Vector2.Zero; }

    /// <summary>Shows (or restarts) the timer panel of a power-up.</summary>
    public static void SetPanelShowItem(TypeItems codeItem, Texture? icon) { _ = codeItem; _ = icon; }
}
