/*
 * Tests that a drag mover places an object in world space under the pointer, at a fixed depth in
 * front of the camera. The nested rig wires the mover's down and drag handlers to an area filling
 * the canvas, and each pointer call queues one event and runs a frame, so positions can be checked
 * straight after it. Both tests use the same scale: 72 pixels make one world unit.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Capsule;

public sealed class InputdersTests
{
    /// <summary>A touch area on a canvas that carries the drag mover, wired to its pointer events, and the object it moves.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly SceneObject Followed;

        public Rig()
        {
            // With the camera at (1, 2, -10), a centre touch must give (1, 2, -5), so a result
            // that left out the camera's offset would fail.
            H.World.Camera.Position = new Vector2(1, 2);
            H.World.Camera.Z = -10;
            var canvas = H.Object("canvas");
            canvas.Add<Canvas>();
            canvas.Add<RectLayout>().Fill();
            var area = H.Object("area", parent: canvas);
            area.Add<RectLayout>().Fill();
            area.Add<Image>();
            Followed = H.Object("obje", new Vector3(0, 0, 3));
            var mover = area.Add<Inputders>();
            mover.obje = Followed;
            area.Add<EventTrigger>().Entries =
            [
                new(PointerEventKind.PointerDown) { Listeners = [mover.OnPointerDown] },
                new(PointerEventKind.Drag) { Listeners = [mover.OnDrag] },
            ];
            H.Start();
        }

        public void Pointer(int id, PointerPhase phase, float x, float y)
        {
            H.World.Input.Pointer(id, phase, new Vector2(x, y));
            H.Frame();
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_pointer_going_down_at_the_screen_centre_puts_the_object_under_it_five_units_in_front_of_the_camera()
    {
        using var rig = new Rig();
        rig.Pointer(0, PointerPhase.Down, 640, 360);

        Assert.Equal(new Vector3(1, 2, -5), rig.Followed.Transform.Position);

        // 72 pixels right adds 1 to X and 144 down takes 2 from Y, while the depth stays at -5.
        rig.Pointer(0, PointerPhase.Move, 640 + 72, 360 - 144);
        Assert.Equal(new Vector3(2, 0, -5), rig.Followed.Transform.Position);
    }

    [Fact]
    public void A_second_finger_moves_the_object_only_once_it_goes_down_on_the_area()
    {
        using var rig = new Rig();
        rig.Pointer(1, PointerPhase.Down, 640, 360);
        rig.Pointer(2, PointerPhase.Move, 640 + 72, 360);
        Assert.Equal(new Vector3(1, 2, -5), rig.Followed.Transform.Position);

        rig.Pointer(2, PointerPhase.Down, 640 + 144, 360);
        Assert.Equal(new Vector3(3, 2, -5), rig.Followed.Transform.Position);
        // Finger 2 came down last and now owns the object, so finger 1's move, though it is still
        // held, must change nothing.
        rig.Pointer(1, PointerPhase.Move, 640, 360 + 72);
        Assert.Equal(new Vector3(3, 2, -5), rig.Followed.Transform.Position);
        rig.Pointer(2, PointerPhase.Move, 640 - 72, 360);
        Assert.Equal(new Vector3(0, 2, -5), rig.Followed.Transform.Position);
    }
}
