using System.Numerics;
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Capsule;

/// <summary>
/// The launcher: holds eight capsules and fires them in a fixed cycle, each tap of the fire button
/// pushing the next capsule toward the aim point with a continuous force of 750 over one physics step.
/// </summary>
public sealed class ateş : Component
{
    /// <summary>Magnitude of every push, whatever the capsule family.</summary>
    public const float PushForce = 750f;

    [Required] public SceneObject top_1 = null!;
    [Required] public SceneObject top_2 = null!;
    [Required] public SceneObject top_3 = null!;
    [Required] public SceneObject top_4 = null!;
    [Required] public SceneObject top_5 = null!;
    [Required] public SceneObject top_6 = null!;
    [Required] public SceneObject top_7 = null!;
    [Required] public SceneObject top_8 = null!;
    private RigidBody fizik = null!, fizik_2 = null!, fizik_3 = null!, fizik_4 = null!;
    private RigidBody fizik_5 = null!, fizik_6 = null!, fizik_7 = null!, fizik_8 = null!;
    /// <summary>The aim point: every push points from the capsule toward it.</summary>
    [Required] public SceneObject top2 = null!;
    /// <summary>Played at every shot.</summary>
    public Sound? fireSound;
    /// <summary>The capsule (1 to 8) fired last in this cycle; 0 before the first shot and after the eighth.</summary>
    private int sayac;

    /// <summary>The number of the capsule fired last in this cycle (0 when the cycle starts again).</summary>
    public int LastFired => sayac;

    protected override void OnStart()
    {
        fizik = top_1.Require<RigidBody>();
        fizik_2 = top_2.Require<RigidBody>();
        fizik_3 = top_3.Require<RigidBody>();
        fizik_4 = top_4.Require<RigidBody>();
        fizik_5 = top_5.Require<RigidBody>();
        fizik_6 = top_6.Require<RigidBody>();
        fizik_7 = top_7.Require<RigidBody>();
        fizik_8 = top_8.Require<RigidBody>();
    }

    /// <summary>Fire button: pushes the next capsule of the cycle toward the aim point.</summary>
    public void ateş_et()
    {
        sayac++;
        var (capsule, body) = sayac switch
        {
            1 => (top_1, fizik),
            2 => (top_2, fizik_2),
            3 => (top_3, fizik_3),
            4 => (top_4, fizik_4),
            5 => (top_5, fizik_5),
            6 => (top_6, fizik_6),
            7 => (top_7, fizik_7),
            _ => (top_8, fizik_8),
        };
        // Pressed before the first frame started this component: take the body now.
        body ??= capsule.Require<RigidBody>();
        var d = top2.Transform.Position - capsule.Transform.Position;
        var u = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
        body.AddForce(new Vector2(PushForce * u.X, PushForce * u.Y));
        PlaySound(fireSound);
        Statistics.Count(Prefs, Statistics.CapsulesFired);
        if (sayac == 8) sayac = 0;
    }
}
