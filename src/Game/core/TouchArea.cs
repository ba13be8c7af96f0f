using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The run's steering commands; the hero decides whether each is allowed.</summary>
public interface IHeroCommands
{
    void MoveLeft(bool checkMoreMove);
    void MoveRight(bool checkMoreMove);
    void MoveUp(bool checkMoreMove);
    void MoveDown(bool checkMoreMove);
    void UseSkis();
}

/// <summary>Sends the commands to the hero component of <see cref="Modules.mainCharacter"/>; nothing without a hero.</summary>
public sealed class HeroCommands : IHeroCommands
{
    public static readonly HeroCommands Instance = new();

    static HeroController? Hero => Modules.mainCharacter?.GetComponent<HeroController>();

    public void MoveLeft(bool checkMoreMove) => Hero?.MoveLeft(checkMoreMove);
    public void MoveRight(bool checkMoreMove) => Hero?.MoveRight(checkMoreMove);
    public void MoveUp(bool checkMoreMove) => Hero?.MoveUp(checkMoreMove);
    public void MoveDown(bool checkMoreMove) => Hero?.MoveDown(checkMoreMove);
    public void UseSkis() => Hero?.UseSkis();
}

/// <summary>
/// The run overlay's touch area: turns the primary pointer into the page's press, hold and release operations.
/// Presses the overlay's buttons took are not its own, nor are presses that begin while the game is paused.
/// </summary>
/// <remarks>
/// It sits in the overlay, which comes before the hero in the world's tree, so a swipe reaches the hero
/// before the hero's update of the same frame.
/// </remarks>
public sealed class TouchArea : Component
{
    public PageMainGame? page;

    /// <summary>The current press belongs to this area.</summary>
    public bool Pressing { get; private set; }

    protected override void Update()
    {
        if (page == null) return;
        var input = Input;
        if (input.PointerDown && !Pressing && Time.TimeScale != 0f && !UiInput.Of(World).PressConsumed)
        {
            Pressing = true;
            page.InputButtonDown();
        }
        if (!Pressing) return;
        // the last move before a release still counts: the finger crossed the line before it lifted
        if (Time.TimeScale != 0f) page.InputButtonStay();
        if (!input.PointerHeld) End();
    }

    protected override void OnDisable()
    {
        if (Pressing) End();
    }

    void End()
    {
        Pressing = false;
        page?.InputButtonUp();
    }
}
