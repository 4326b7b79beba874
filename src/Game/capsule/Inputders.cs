using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Game.Capsule;

/// <summary>
/// Makes <see cref="obje"/> follow a finger: a pointer going down on this component's object makes
/// it jump under the pointer, 5 world units in front of the camera, and it follows that pointer's
/// drags; other pointers' drags are ignored until one of them goes down here.
/// </summary>
public sealed class Inputders : Component
{
    /// <summary>How far in front of the camera the followed object is put, in world units.</summary>
    public const float Depth = 5f;

    private Camera kamera = null!;
    private int takipEdilenPointerId;
    [Required] public SceneObject obje = null!;

    protected override void OnWake() => kamera = World.Camera;

    /// <summary>Pointer-down handler: follow this pointer from now on.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        takipEdilenPointerId = eventData.PointerId;
        ObjeyiPointeraIsinla(eventData);
    }

    /// <summary>Drag handler: only the followed pointer moves the object.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == takipEdilenPointerId) ObjeyiPointeraIsinla(eventData);
    }

    private void ObjeyiPointeraIsinla(PointerEventData eventData)
    {
        var point = new Vector3(eventData.Position.X, eventData.Position.Y, Depth);
        obje.Transform.Position = kamera.CanvasToWorld(point);
    }
}
