namespace Sendero.Platform.Rendering;

/// <summary>Draws what the render system hands it. The desktop program plugs in a real one; headless runs have none.</summary>
public interface IRenderBackend
{
    void DrawFrame(Engine engine);

    /// <summary>Called once when the back end is plugged into a render system, so it can hand over what it
    /// owns (its render targets, the art and sorting layers it loaded).</summary>
    void Attach(RenderSystem system) { }
}
