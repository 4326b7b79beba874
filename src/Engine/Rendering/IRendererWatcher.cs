namespace CapsuleGuard.Engine.Rendering;

/// <summary>
/// Told by a sprite renderer whenever its <see cref="SpriteRenderer.Color"/> or
/// <see cref="SpriteRenderer.FlipX"/> is set, by anyone. A component that keeps a renderer white or
/// mirrored then looks at the renderer only after such a call, not in every frame: in a crowd, the
/// renderers are most of what a frame would otherwise read.
/// </summary>
public interface IRendererWatcher
{
    void RendererChanged(SpriteRenderer renderer);
}
