using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Game.Capsule;

/// <summary>
/// Slides the launcher left and right in steps of 0.1 world units, within -2.15 to 2.15: one step per
/// tap of a side button, and one step per physics step while the joystick is pushed fully to a side.
/// </summary>
public sealed class top_hareket : Component
{
    private const float Adım = 0.1f;
    private const float SağSınır = 2.15f;
    private const float SolSınır = -2.15f;

    /// <summary>How far either side of the middle the launcher gets: one step past its limit.</summary>
    public const float FarthestX = SağSınır + Adım;

    /// <summary>The launcher that is moved.</summary>
    [Required] public SceneObject top = null!;

    /// <summary>The joystick's horizontal output, -1 to 1; only a full push moves the launcher.</summary>
    private float rightRate;

    /// <summary>One step right, unless the launcher is already beyond the right limit.</summary>
    public void sağ_hareket()
    {
        var p = top.Transform.Position;
        if (p.X > SağSınır) return;
        top.Transform.Position = new Vector3(p.X + Adım, p.Y, 0);
    }

    /// <summary>One step left, unless the launcher is already beyond the left limit.</summary>
    public void sol_hareket()
    {
        var p = top.Transform.Position;
        if (p.X < SolSınır) return;
        top.Transform.Position = new Vector3(p.X - Adım, p.Y, 0);
    }

    /// <summary>Joystick listener: keeps the horizontal output; the vertical one is not used.</summary>
    public void topuJoystickIleHareketEttir(Vector2 joystickOutput) =>
        rightRate = Math.Clamp(joystickOutput.X, -1f, 1f);

    protected override void OnPhysicsStep()
    {
        if (rightRate == 1f) sağ_hareket();
        else if (rightRate == -1f) sol_hareket();
        Log.Write(LogLevel.Trace, rightRate);
    }
}
