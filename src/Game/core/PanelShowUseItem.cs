using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>A power-up's timer panel on the run overlay.</summary>
public sealed class PanelShowUseItem : Component
{
    public int numberSlot;
    public TypeItems codeItemNow;
    public Vector2 timeUseItem;
    public int totalTime, runTimeCool;
    public bool handleContent = true;

    public void RemovePanel(bool handleContent) { this.handleContent = handleContent; runTimeCool = totalTime; }
}
