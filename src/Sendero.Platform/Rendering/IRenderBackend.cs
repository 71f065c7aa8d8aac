namespace Sendero.Platform.Rendering;

/// <summary>Draws what the render system hands it. The desktop program plugs in a real one; headless runs have none.</summary>
public interface IRenderBackend
{
    void DrawFrame(Engine engine);
}
