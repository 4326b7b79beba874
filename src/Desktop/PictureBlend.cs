using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>
/// How the game's pictures are drawn over what lies below: colour blends as usual, and alpha
/// accumulates towards opaque, so a target stays fully opaque where translucent things were drawn
/// on it (and a see-through one gains exactly the alpha of what is drawn on it, one thing after another).
/// </summary>
internal static class PictureBlend
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    public static void Begin()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }
}
