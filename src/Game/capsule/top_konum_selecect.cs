using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Capsule;

/// <summary>Places the capsules' home marker by the chosen capsule family when the play scene starts.</summary>
public sealed class top_konum_selecect : Component
{
    /// <summary>Height the steering object is raised to for the fourth family.</summary>
    public const float FourthFamilySteeringHeight = 4.1f;

    [Required] public SceneObject top_konum = null!;
    [Required] public SceneObject yönlendirici = null!;
    [Required] public SceneObject top_konum1 = null!;
    [Required] public SceneObject top_konum2 = null!;
    [Required] public SceneObject top_konum3 = null!;
    [Required] public SceneObject top_konum4 = null!;

    protected override void OnStart()
    {
        switch (Prefs.Get(Keys.Selected))
        {
            case 0: top_konum.Transform.Position = top_konum1.Transform.Position; break;
            case 1: top_konum.Transform.Position = top_konum2.Transform.Position; break;
            case 2: top_konum.Transform.Position = top_konum3.Transform.Position; break;
            case 3:
                top_konum.Transform.Position = top_konum4.Transform.Position;
                var p = yönlendirici.Transform.Position;
                yönlendirici.Transform.Position = p with { Y = FourthFamilySteeringHeight };
                break;
        }
    }
}
