using Raylib_cs;

namespace Sendero.Desktop.Rendering;

/// <summary>
/// The two ways we draw into render textures. Raylib's own alpha blend squares the alpha it writes, which
/// eats the edges of anything drawn into a transparent texture (the liquid layer); these keep alpha exact.
/// </summary>
internal static class BlendModes
{
    private const int Zero = 0, One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    /// <summary>Colour by the source alpha; alpha accumulates as coverage.</summary>
    public static void BeginOver()
    {
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>The source replaces the destination, alpha included.</summary>
    public static void BeginReplace()
    {
        Rlgl.SetBlendFactorsSeparate(One, Zero, One, Zero, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void End() => Raylib.EndBlendMode();
}
