using Engine;

namespace Quorvel.Gui.Controllers;

/// <summary>
/// Runs the screen messages' slide and delayed warnings beside the controller, so the controller's own fades,
/// which stop every routine of the controller's component, do not cut them off.
/// </summary>
internal sealed class MessageRoutines : Component
{
}
