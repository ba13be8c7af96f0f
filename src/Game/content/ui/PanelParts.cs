using Dashling.Engine;

namespace Dashling.Game.Content;

// Typed handles on the parts of built panels and templates; a clone's copy points at the clone's own parts.

/// <summary>The label of a floating "+N" template.</summary>
public sealed class AddPointParts : Component
{
    public UiLabel? label;
}

/// <summary>A row of the apps list: its picture and its title.</summary>
public sealed class AppRowParts : Component
{
    public UiImage? icon;
    public UiLabel? name;
}

/// <summary>The tutorial panel's instruction, its arrow and the item's icon.</summary>
public sealed class GuidePanelParts : Component
{
    public UiLabel? text;
    public UiImage? arrow, itemIcon;
}

/// <summary>The mission panel's picture of the item and its "run/total" count.</summary>
public sealed class MissionPanelParts : Component
{
    public UiImage? icon;
    public UiLabel? count;
}

/// <summary>The challenge panel's holder of letters and its first letter, the one further letters are cloned from.</summary>
public sealed class ChallengePanelParts : Component
{
    public SceneObject? content;
    public UiLabel? first;
}
