using System.Numerics;
using Raylib_cs;
using Sendero.Desktop.Rendering;
using Sendero.Platform.Input;

namespace Sendero.Desktop.Window;

/// <summary>The window's pointer: the first touch while the screen is touched, else the mouse and its left button.</summary>
public sealed class RaylibPointerSource : IPointerSource
{
    private readonly RaylibRenderer _renderer;

    public RaylibPointerSource(RaylibRenderer renderer) => _renderer = renderer;

    public PointerSample Read()
    {
        if (Raylib.GetTouchPointCount() > 0)
            return new PointerSample(_renderer.WindowToDesign(Raylib.GetTouchPosition(0)), true, true);

        Vector2 mouse = _renderer.WindowToDesign(Raylib.GetMousePosition());
        return new PointerSample(mouse, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsCursorOnScreen());
    }
}
