namespace Sendero.Platform.Rendering;

/// <summary>Draws the running scene through the render back end.</summary>
public sealed class RenderSystem
{
    private readonly Engine _engine;

    internal RenderSystem(Engine engine) => _engine = engine;

    public IRenderBackend? Backend { get; set; }

    /// <summary>Render phase: world sprites by sorting layer and order, post passes, then UI.</summary>
    internal void Render() => Backend?.DrawFrame(_engine);
}
