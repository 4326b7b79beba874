using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// Fills a loaded play scene with a crowd of walkers that plays as walkers do in a game, all of it
/// in view, for measuring drawing in the real window (<c>--crowd N</c>):
/// <list type="bullet">
/// <item>Lanes <see cref="Spacing"/> apart along x: lane 0 on the walkers' line (y = 0), under the
/// launcher; the others below the ground from <see cref="FirstLowerLaneY"/> down, <see cref="LanePitch"/>
/// apart, so no walker touches one of another lane. The camera is fitted to the whole crowd and the
/// launcher above it (a crowd the size of the usual field keeps the usual view).</item>
/// <item>Lane 0 holds humans walking left, hit by the protecting capsules the launcher fires every
/// few frames while it swings side to side; a protected human leaves the field.</item>
/// <item>The other lanes hold monsters walking towards each other from both ends: the two in front
/// meet near x = 0 and destroy each other, as two monsters do in play.</item>
/// <item>Every walker that goes is replaced by a copy of its own template, made at its lane's end as
/// soon as there is room, as the spawners make them in play (the copy that went is the one reused):
/// the crowd keeps its size. Humans that walk off the crowd's left end are taken off.</item>
/// <item>The spawners are off, and the level does not end (it would freeze play when the protected
/// humans' points reach the target).</item>
/// </list>
/// </summary>
public static class CrowdInView
{
    /// <summary>Walking speed, world units per second: the walkers' own.</summary>
    public const float WalkerSpeed = 1f;
    public const float Spacing = 1f;
    public const float LanePitch = 1.5f;
    /// <summary>The first lane below the ground (clear of the ground's trigger).</summary>
    public const float FirstLowerLaneY = -3f;
    /// <summary>How much of the world above the walkers' line the view keeps: the launcher and its rail.</summary>
    public const float ViewTop = PlayScene.Layout.LauncherHeight + 1f;
    /// <summary>The pointer the crowd's own hand steers the joystick with (real pointers are 0 and up).</summary>
    public const int PointerId = -3;

    /// <summary>The lanes' shape for <paramref name="walkerCount"/> walkers: about as wide as the view is, for its height.</summary>
    public static (int Lanes, int PerLane) ShapeOf(int walkerCount)
    {
        var aspect = Camera.CanvasWidth / Camera.CanvasHeight;
        // perLane * Spacing = aspect * lanes * LanePitch, and lanes * perLane = walkerCount.
        var lanes = Math.Max(1, (int)Math.Round(Math.Sqrt(walkerCount * Spacing / (aspect * LanePitch))));
        var perLane = (walkerCount + lanes - 1) / lanes;
        lanes = (walkerCount + perLane - 1) / perLane;
        return (lanes, perLane);
    }

    public static float LaneY(int lane) => lane == 0 ? 0 : FirstLowerLaneY - (lane - 1) * LanePitch;

    /// <summary>The camera's centre and half height that show the crowd of <paramref name="walkerCount"/> and the launcher.</summary>
    public static (Vector2 Position, float HalfHeight) ViewOf(int walkerCount)
    {
        var (lanes, perLane) = ShapeOf(walkerCount);
        var usual = new Camera();
        var halfWidth = perLane * Spacing / 2 + Spacing;
        var bottom = LaneY(lanes - 1) - 0.5f;
        var halfHeight = MathF.Max((ViewTop - bottom) / 2, halfWidth * Camera.CanvasHeight / Camera.CanvasWidth);
        if (halfHeight <= usual.HalfHeight && bottom >= -usual.HalfHeight) return (Vector2.Zero, usual.HalfHeight);
        return (new Vector2(0, (ViewTop + bottom) / 2), halfHeight);
    }

    public static void Fill(World world, int walkerCount)
    {
        var spawner = world.Find("karakter_atması")
            ?? throw new InvalidOperationException("A crowd needs the play scene to be loaded.");
        var templates = spawner.Require<karakter_atması>();
        spawner.SetActive(false);
        world.Find("karakter_soldan_ataması")?.SetActive(false);

        var (position, halfHeight) = ViewOf(walkerCount);
        world.Camera.Position = position;
        world.Camera.HalfHeight = halfHeight;

        var (lanes, perLane) = ShapeOf(walkerCount);
        var keeper = world.Create("kalabalık").Add<CrowdKeeper>();
        // The crowd's own copies of the walkers carry a member that tells the keeper when they go.
        static Template Member(Template walker) => walker.Then(static o => o.Add<CrowdMember>());
        keeper.humans = [Member(templates.insan1), Member(templates.insan2), Member(templates.insan3), Member(templates.insan4)];
        keeper.monsters = [Member(templates.canavar1), Member(templates.canavar2), Member(templates.canavar3), Member(templates.canavar4)];
        var placed = 0;
        for (var lane = 0; lane < lanes; lane++)
        {
            var count = Math.Min(perLane, walkerCount - placed);
            keeper.AddLane(lane, count);
            placed += count;
        }
        world.Create("kalabalığın eli").Add<CrowdHand>();
        world.Services.Get<FeedbackClips>()?.MakeAheadForCrowd(world, lanes - 1);
    }
}

/// <summary>
/// Keeps the crowd of <see cref="CrowdInView"/> at its size: lays out each lane, and makes a new
/// walker at a lane's end for each one that went from that side, once the last one made there has
/// walked a spacing on. Takes humans off once they walk past the crowd's left end.
/// Where a walker would be is followed step by step with the physics, and a new walker walks from
/// its first step: a human made again where one went then keeps its place in the line however long
/// the frames are (had it stood still for its first frame or two, the one behind would close in by
/// that much at every remake, and meet it after a few on a slow machine).
/// </summary>
public sealed class CrowdKeeper : Component
{
    public Template[] humans = [];
    public Template[] monsters = [];

    /// <summary>One end of a lane, where its walkers come in.</summary>
    private sealed class LaneEnd
    {
        public float Y;
        /// <summary>Where new walkers are made.</summary>
        public float X;
        /// <summary>+1 when the walkers made here walk right, -1 left.</summary>
        public float Direction;
        public bool Humans;
        /// <summary>Where the walker made last at this end is now (it walks at the crowd's speed).</summary>
        public float LastMadeX;
        /// <summary>The kinds of the walkers that went and are not yet replaced, in the order they went.</summary>
        public readonly Queue<int> Missing = new();
        public int Made;
        /// <summary>Its place in the keeper's list, which its walkers name when they go.</summary>
        public int Index;
    }

    private readonly List<LaneEnd> ends = [];
    /// <summary>The humans' lane, watched for humans that walk off its left end.</summary>
    private readonly List<CrowdMember> humanLane = [];
    /// <summary>Humans that left the field in the lane (protected), to be made again where they would be now.</summary>
    private readonly List<(int End, float X, int Kind)> remakes = [];
    private float leftEdge;
    private bool levelEndStopped;
    private bool lost;

    /// <summary>Lays out lane <paramref name="lane"/> with <paramref name="count"/> walkers, centred on x = 0.</summary>
    internal void AddLane(int lane, int count)
    {
        if (count <= 0) return;
        var y = CrowdInView.LaneY(lane);
        // Lanes start a little shifted from each other, so their monsters do not all meet at once.
        var shift = lane * 0.37f % 1f * CrowdInView.Spacing;
        var left = -count * CrowdInView.Spacing / 2 + shift;
        var right = left + (count - 1) * CrowdInView.Spacing;
        leftEdge = Math.Min(leftEdge, left);
        var humansLane = lane == 0;
        if (humansLane)
        {
            AddEnd(new LaneEnd { Y = y, X = right, Direction = -1, Humans = true });
        }
        else
        {
            AddEnd(new LaneEnd { Y = y, X = left, Direction = 1 });
            AddEnd(new LaneEnd { Y = y, X = right, Direction = -1 });
        }
        for (var i = 0; i < count; i++)
        {
            var x = left + i * CrowdInView.Spacing;
            // A walker right of x = 0 walks left by itself; the humans all do.
            var end = humansLane ? ends[^1] : x > 0 ? ends[^1] : ends[^2];
            Make(end, x, end.Made++);
        }
        // The walkers nearest the ends are the ones new walkers must keep their distance from.
        foreach (var end in ends) end.LastMadeX = end.X;
    }

    private void AddEnd(LaneEnd end)
    {
        end.Index = ends.Count;
        ends.Add(end);
    }

    protected override void OnFrame()
    {
        if (!levelEndStopped)
        {
            // After the level's own start: its caption and panels are set up, and it never completes.
            World.Find("OYUN_KONTROL")?.SetActive(false);
            levelEndStopped = true;
        }
        if (lost) return;
        if (Prefs.Get(Keys.Ölüm) != 0)
        {
            // A lost game takes every walker off; a measurement from here on is not of a crowd at play.
            lost = true;
            Log.Warning($"The crowd's game was lost: {Loss.Reason((LossCause)Prefs.Get(Keys.ÖlümNedeni))} " +
                        "The crowd is not made again.");
            return;
        }
        foreach (var (end, x, kind) in remakes) Make(ends[end], x, kind);
        remakes.Clear();
        foreach (var end in ends)
        {
            if (end.Missing.Count > 0 && Math.Abs(end.LastMadeX - end.X) >= CrowdInView.Spacing)
            {
                Make(end, end.X, end.Missing.Dequeue());
                end.LastMadeX = end.X;
            }
        }
        // Humans leave the list when they go (Went); one going already is left alone.
        for (var i = humanLane.Count - 1; i >= 0; i--)
        {
            var human = humanLane[i];
            if (human.Owner.IsDestroyRequested || human.Owner.Transform.Position.X >= leftEdge - CrowdInView.Spacing) continue;
            human.walkedOff = true;
            World.Destroy(human.Owner);
        }
    }

    /// <summary>The walkers move at each physics step: so do the places kept for those to be made.</summary>
    protected override void OnPhysicsStep()
    {
        if (lost) return;
        var step = CrowdInView.WalkerSpeed * Time.DeltaTime;
        foreach (var end in ends) end.LastMadeX += end.Direction * step;
        for (var i = 0; i < remakes.Count; i++)
        {
            var (end, x, kind) = remakes[i];
            remakes[i] = (end, x + ends[end].Direction * step, kind);
        }
    }

    /// <summary>
    /// A walker went: one that walked off, or a monster that met another, comes again at its lane's
    /// end; a human that left in the lane comes again where it was, so the capsules keep finding humans.
    /// It comes again as the same kind, so the copy that went is the one made again.
    /// </summary>
    internal void Went(CrowdMember member)
    {
        var end = ends[member.end];
        if (end.Humans)
        {
            var at = humanLane.IndexOf(member);
            if (at >= 0)
            {
                humanLane[at] = humanLane[^1];
                humanLane.RemoveAt(humanLane.Count - 1);
            }
        }
        if (end.Humans && !member.walkedOff) remakes.Add((member.end, member.Owner.Transform.Position.X, member.kind));
        else end.Missing.Enqueue(member.kind);
    }

    /// <summary>Makes a walker of kind <paramref name="kind"/> (taken round the lane's kinds) at <paramref name="x"/>.</summary>
    private void Make(LaneEnd end, float x, int kind)
    {
        var kinds = end.Humans ? humans : monsters;
        kind %= kinds.Length;
        var walker = World.Copy(kinds[kind], new Vector3(x, end.Y, 0));
        var behaviour = walker.Require<Walker>();
        behaviour.hız = CrowdInView.WalkerSpeed;
        // A walker takes its direction from its side of x = 0 when it starts; one told to walk left keeps it.
        if (end.Direction < 0) behaviour.yön = true;
        // It walks from the next physics step on, as the places the keeper follows do, rather than
        // from the step after its own first frame.
        walker.Require<Engine.Physics.RigidBody>().Velocity = new Vector2(end.Direction * CrowdInView.WalkerSpeed, 0);
        var member = walker.Require<CrowdMember>();
        member.keeper = this;
        member.end = end.Index;
        member.kind = kind;
        if (end.Humans) humanLane.Add(member);
    }
}

/// <summary>Tells the crowd's keeper when its walker goes.</summary>
public sealed class CrowdMember : Component
{
    internal CrowdKeeper? keeper;
    /// <summary>The lane end the walker was made at.</summary>
    internal int end;
    /// <summary>True when the keeper took it off for walking past the crowd's end.</summary>
    internal bool walkedOff;
    /// <summary>Which of its lane's kinds it is.</summary>
    internal int kind;

    protected override bool IsRenewable => true;

    protected override void Renew()
    {
        base.Renew();
        keeper = null;
        end = 0;
        walkedOff = false;
        kind = 0;
    }

    protected override void OnDestroyed() => keeper?.Went(this);
}

/// <summary>
/// The crowd's hand on the controls: loads the protecting capsules, holds the joystick and swings
/// the launcher from side to side, and taps the fire button every few frames.
/// </summary>
public sealed class CrowdHand : Component
{
    private const int FramesPerShot = 6;
    private const int FramesPerSwing = 40;

    private ateş? launcher;
    private JoystickUI? joystick;
    private Vector2 grabCentre;
    private long frame;

    protected override void OnStart()
    {
        launcher = World.Find("fırlatıcı")?.Get<ateş>();
        joystick = World.Find("joystick")?.Get<JoystickUI>();
        World.Find("top_sprite")?.Get<top_sprite>()?.pokemon_seçim();
    }

    protected override void OnFrame()
    {
        if (launcher is null || joystick is null) return;
        if (!joystick.IsHeldBy(CrowdInView.PointerId))
        {
            if (joystick.joystickImage?.Owner.Get<Engine.UI.RectLayout>() is not { } knob) return;
            grabCentre = new Vector2(knob.Position.X, knob.Position.Y);
            joystick.ParmakDokundu(new Engine.UI.PointerEventData(CrowdInView.PointerId, grabCentre));
        }
        var side = frame / FramesPerSwing % 2 == 0 ? 1 : -1;
        joystick.ParmakSuruklendi(new Engine.UI.PointerEventData(CrowdInView.PointerId,
            grabCentre + new Vector2(side * 2f * joystick.hareketAlaniYaricap, 0)));
        if (frame % FramesPerShot == 0) launcher.ateş_et();
        frame++;
    }
}
