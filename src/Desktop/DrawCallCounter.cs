namespace CapsuleGuard.Desktop;

/// <summary>
/// Estimates how many batches raylib's renderer sends to the GPU in a frame. raylib collects quads
/// into one batch and sends it when the texture changes or its buffer of
/// <see cref="QuadsPerBatch"/> quads is full; the final copy of the logical picture into the window
/// is one more. So: one call per texture switch, one more per full buffer, plus one for the copy.
/// </summary>
public sealed class DrawCallCounter
{
    /// <summary>Quads raylib's default batch holds on desktop GL before it must be sent.</summary>
    public const int QuadsPerBatch = 8192;

    private uint currentTexture;
    private bool hasTexture;
    private int quadsInBatch;

    public int DrawCalls { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        hasTexture = false;
        quadsInBatch = 0;
    }

    /// <summary>Counts <paramref name="quads"/> quads drawn with the texture of GL id <paramref name="textureId"/>.</summary>
    public void Draw(uint textureId, int quads = 1)
    {
        if (!hasTexture || textureId != currentTexture)
        {
            currentTexture = textureId;
            hasTexture = true;
            quadsInBatch = 0;
            DrawCalls++;
        }
        quadsInBatch += quads;
        while (quadsInBatch > QuadsPerBatch)
        {
            quadsInBatch -= QuadsPerBatch;
            DrawCalls++;
        }
    }

    /// <summary>Render target switches send the open batch; the next draw starts a new one.</summary>
    public void BreakBatch() => hasTexture = false;
}
