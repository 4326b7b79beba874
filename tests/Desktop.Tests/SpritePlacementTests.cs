using System.Numerics;
using CapsuleGuard.Desktop;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Desktop.Tests;

public sealed class SpritePlacementTests
{
    // The default camera sees x from -8.89 to 8.89 and y from -5 to 5; one unit is 72 canvas pixels.
    private const float Right = 1280f / 72 / 2;
    private const float Top = 5f;

    /// <summary>
    /// A one-unit box sprite drawn with a pivot, position, angle, scale and mirroring, maybe under a
    /// parent, and whether any of it shows on the canvas.
    /// </summary>
    public sealed record Case(string Name, float PivotX, float PivotY, float X, float Y, bool OnCanvas)
    {
        public float Angle { get; init; }
        public float ScaleX { get; init; } = 1;
        public float ScaleY { get; init; } = 1;
        public bool FlipX { get; init; }
        public float Height { get; init; } = 1;
        public float Width { get; init; } = 1;
        /// <summary>When set, the box is the child of an object there (turned and scaled as given), and X, Y are local.</summary>
        public (float X, float Y, float Angle, float Scale)? Parent { get; init; }

        public override string ToString() => Name;
    }

    public static TheoryData<Case> Cases() =>
    [
        new("in the middle of the view", 0.5f, 0.5f, 0, 0, true),
        new("a few pixels inside the right edge", 0.5f, 0.5f, Right + 0.45f, 0, true),
        new("a few pixels past the right edge", 0.5f, 0.5f, Right + 0.55f, 0, false),
        new("a few pixels inside the left edge", 0.5f, 0.5f, -Right - 0.45f, 0, true),
        new("a few pixels below the bottom edge", 0.5f, 0.5f, 0, -Top - 0.55f, false),
        new("a few pixels inside the top edge", 0.5f, 0.5f, 0, Top + 0.45f, true),
        new("standing on its feet just below the view, feet in", 0.5f, 0f, 0, -Top - 0.95f, true),
        new("standing on its feet just above the view", 0.5f, 0f, 3, Top + 0.05f, false),
        new("hanging from its top above the view, reaching down into it", 0.5f, 1f, 3, Top + 0.95f, true),
        new("flipped about a pivot on its left side, reaching in from the right", 0f, 0.5f, Right + 0.5f, 0, true) { FlipX = true },
        new("pivot on its left side, unflipped, reaching away to the right", 0f, 0.5f, Right + 0.05f, 0, false),
        new("mirrored by a negative scale, reaching in from the left", 1f, 0.5f, -Right - 0.5f, 0, true) { ScaleX = -1 },
        new("upside down by a negative scale, reaching in from below", 0.5f, 1f, 0, -Top - 0.5f, true) { ScaleY = -1 },
        new("turned 45 degrees, one corner poking in", 0.5f, 0.5f, Right + 0.65f, 0, true) { Angle = 45 },
        new("turned 45 degrees, clear of the view", 0.5f, 0.5f, Right + 0.76f, 0, false) { Angle = 45 },
        new("a tall pole turned 90 degrees to lie across the right edge", 0.5f, 0f, Right + 1f, 0, true) { Angle = 90, Width = 0.25f, Height = 2 },
        new("a tall pole standing below the view, turned flat so it misses", 0.5f, 0f, 0, -Top - 0.5f, false) { Angle = 90, Width = 0.25f, Height = 2 },
        new("a tall pole turned -90 degrees, lying away from the right edge", 0.5f, 0f, Right + 0.2f, 0, false) { Angle = -90, Width = 0.25f, Height = 2 },
        new("grown three times, reaching in from the right", 0.5f, 0.5f, Right + 1.4f, 0, true) { ScaleX = 3, ScaleY = 3 },
        new("shrunk to nothing", 0.5f, 0.5f, 0, 0, false) { ScaleX = 0 },
        new("placed by a pivot far to its right, itself reaching in from the right", 3f, 0.5f, Right + 2.5f, 0, true),
        new("a child carried into the view by its turned, grown parent", 0.5f, 0.5f, 1.6f, 0, true) { Parent = (12, 0, 180, 2) },
        new("a child carried above the view by its turned parent", 0.5f, 0.5f, 7, 0, false) { Parent = (0, 0, 90, 1) },
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_sprite_is_left_out_only_when_no_part_of_its_quad_is_on_the_canvas(Case c)
    {
        var (world, renderer, _) = Build(c);
        var sprite = renderer.Sprite!;

        var placement = SpritePlacement.Of(renderer, sprite, world.Camera);

        // Where raylib puts the quad for these arguments, worked out the way raylib does it.
        Assert.Equal(c.OnCanvas, QuadOverlapsCanvas(placement));
        Assert.Equal(c.OnCanvas, placement.IsOnCanvas);
        // The renderer's own way, with its quick test for sprites far outside the view.
        Assert.Equal(c.OnCanvas, SpritePlacement.TryPlace(renderer, sprite, world.Camera, ViewBox.Of(world.Camera), out _));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Drawing_finds_the_sprite_through_the_sprite_set_exactly_when_it_is_on_the_canvas_also_once_physics_keeps_its_place(Case c)
    {
        var (world, renderer, outermost) = Build(c);
        var visible = new VisibleSprites();
        Assert.Equal(c.OnCanvas, visible.Find(world).Any(p => p.Renderer == renderer));

        // The outermost object's position now lives in physics' table, and the set reads it there.
        outermost.Add<RigidBody>();

        Assert.Equal(c.OnCanvas, visible.Find(world).Any(p => p.Renderer == renderer));
    }

    /// <summary>The case's box in a world of its own, and its outermost object (the parent, or the box itself).</summary>
    private static (World World, SpriteRenderer Renderer, SceneObject Outermost) Build(Case c)
    {
        var world = new World();
        var sprite = new Sprite("box", (int)(16 * c.Width), (int)(16 * c.Height),
            new byte[(int)(16 * c.Width) * (int)(16 * c.Height) * 4], new Vector2(c.PivotX, c.PivotY), pixelsPerUnit: 16);
        SceneObject? parent = null;
        if (c.Parent is { } p)
        {
            parent = world.Create("parent");
            parent.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
            parent.Transform.LocalRotation = new Vector3(0, 0, p.Angle);
            parent.Transform.LocalScale = new Vector3(p.Scale, p.Scale, 1);
        }
        var box = world.Create("box", parent: parent);
        box.Transform.LocalPosition = new Vector3(c.X, c.Y, 0);
        box.Transform.LocalRotation = new Vector3(0, 0, c.Angle);
        box.Transform.LocalScale = new Vector3(c.ScaleX, c.ScaleY, 1);
        var renderer = box.Add<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.FlipX = c.FlipX;
        return (world, renderer, parent ?? box);
    }

    /// <summary>The four corners of raylib's textured quad (y down), overlap-tested against the canvas.</summary>
    private static bool QuadOverlapsCanvas(SpritePlacement p)
    {
        var d = p.Destination;
        var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
        var dx = -p.Origin.X;
        var dy = -p.Origin.Y;
        Vector2 Corner(float ox, float oy) => new(
            d.X + (dx + ox) * cos - (dy + oy) * sin,
            d.Y + (dx + ox) * sin + (dy + oy) * cos);
        Vector2[] quad = [Corner(0, 0), Corner(d.Width, 0), Corner(d.Width, d.Height), Corner(0, d.Height)];
        if (d.Width <= 0 || d.Height <= 0) return false;
        Vector2[] canvas = [new(0, 0), new(1280, 0), new(1280, 720), new(0, 720)];
        // Two convex shapes overlap unless some edge's normal separates them.
        foreach (var shape in new[] { quad, canvas })
            for (var i = 0; i < 4; i++)
            {
                var edge = shape[(i + 1) % 4] - shape[i];
                var normal = new Vector2(-edge.Y, edge.X);
                var (qMin, qMax) = Project(quad, normal);
                var (cMin, cMax) = Project(canvas, normal);
                if (qMax <= cMin || cMax <= qMin) return false;
            }
        return true;
    }

    private static (float Min, float Max) Project(Vector2[] points, Vector2 axis)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var point in points)
        {
            var v = Vector2.Dot(point, axis);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        return (min, max);
    }
}
