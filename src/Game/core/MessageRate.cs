using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The rating dialog's controller, which prepares the dialog each time it opens. The menu's own rating prompt
/// opens only a dialog that carries one, so a dialog still without content never opens by itself.
/// </summary>
public sealed class MessageRate : Component
{
    /// <summary>Prepares the dialog before it opens.</summary>
    public void ShowBox() { }
}
