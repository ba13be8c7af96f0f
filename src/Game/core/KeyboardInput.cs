using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Desktop steering: arrows or A/D/W/S, or a gamepad's d-pad and stick, send the four moves; Space or the
/// gamepad's south button puts on the hoverboard; P or the gamepad's start button pauses the run. The
/// commands are the swipe's. Nothing while paused or while typing into a text field.
/// </summary>
public sealed class KeyboardInput : Component
{
    public PageMainGame? page;

    protected override void Update()
    {
        if (page == null || Time.TimeScale == 0f) return;
        if (UiInput.Of(World).TextEntryActive) return;
        var input = Input;
        var commands = page.Commands;
        if (Pressed(input, Key.Left, Key.A, Key.GamepadLeft)) commands.MoveLeft(true);
        if (Pressed(input, Key.Right, Key.D, Key.GamepadRight)) commands.MoveRight(true);
        if (Pressed(input, Key.Up, Key.W, Key.GamepadUp)) commands.MoveUp(true);
        if (Pressed(input, Key.Down, Key.S, Key.GamepadDown)) commands.MoveDown(true);
        if (input.IsKeyPressed(Key.Space) || input.IsKeyPressed(Key.GamepadSouth)) commands.UseSkis();
        if ((input.IsKeyPressed(Key.P) || input.IsKeyPressed(Key.GamepadStart)) &&
            Modules.statusGame is StatusGame.play or StatusGame.flyScene or StatusGame.bonusEffect && page.CheckNoMessageShow())
            page.OnBackInRun?.Invoke();
    }

    static bool Pressed(InputState input, Key a, Key b, Key c) =>
        input.IsKeyPressed(a) || input.IsKeyPressed(b) || input.IsKeyPressed(c);
}
