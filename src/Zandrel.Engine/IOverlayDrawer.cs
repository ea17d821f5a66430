using Zandrel.Engine.Widgets;

namespace Zandrel.Engine;

/// <summary>
/// A component that draws in the immediate-mode overlay pass (labels over the whole frame, in screen pixels). The
/// engine keeps it in its overlay list from its start on and calls <see cref="Overlay"/> every frame while the
/// component is enabled and its node active.
/// </summary>
public interface IOverlayDrawer
{
    void Overlay(OverlayContext overlay);
}
