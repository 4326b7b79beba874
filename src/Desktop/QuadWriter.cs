using System.Runtime.InteropServices;

namespace CapsuleGuard.Desktop;

/// <summary>
/// raylib's calls that put one corner of a quad into the open batch, imported without the switch to
/// native mode that every ordinary call pays: a sprite takes eight of them, so that switch would cost
/// more than the writing. That is sound only because these calls just store a few numbers: the caller
/// makes sure the batch has room first (<c>Rlgl.CheckRenderBatchLimit</c>), so none of them ever sends
/// the batch to GL.
/// </summary>
internal static partial class QuadWriter
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlVertex2f"), SuppressGCTransition]
    public static partial void Vertex(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlTexCoord2f"), SuppressGCTransition]
    public static partial void TexCoord(float u, float v);

    [LibraryImport(Library, EntryPoint = "rlColor4ub"), SuppressGCTransition]
    public static partial void Color(byte r, byte g, byte b, byte a);
}
