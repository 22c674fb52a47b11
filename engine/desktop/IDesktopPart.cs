namespace Engine.Desktop;

/// <summary>
/// A piece of the desktop backend (UI drawing, audio output, overlays). The host creates one of every
/// non-abstract implementation in this assembly when the window opens, in type-name order, and disposes
/// them when it closes. A part hooks its steps into the frame through <see cref="DesktopHost.Runtime"/>.
/// </summary>
internal interface IDesktopPart : IDisposable
{
    void Attach(DesktopHost host);
}
