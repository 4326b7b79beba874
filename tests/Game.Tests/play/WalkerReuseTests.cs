/*
 * Compares a rebuilt walker with a newly built one by reflection, so that a field added later to a
 * component is covered without a change here. The test marks a walker, destroys it, then spawns
 * two from the same template; the first must be the old object again. AssertSameAsNew goes through
 * both object trees in step, CompareFields goes through a component's fields, and CompareValues
 * judges a pair of values and calls CompareFields again for nested objects. References that point
 * into a tree are compared by place, since the two walkers can never hold the same objects there.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Play;

/// <summary>
/// Walkers are reused: one that went is made again from its parts. Made again, it must be exactly
/// a new walker, field by field, in every component and in its pips, whatever its last life left.
/// </summary>
public class WalkerReuseTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// These are property names of WalkerTemplates, looked up by TemplateOf, and their last
    /// character also serves as the number in the clip names.
    /// </summary>
    public static TheoryData<string> Kinds => ["Canavar1", "Canavar2", "Canavar3", "Canavar4", "Karakter1", "Karakter2", "Karakter3", "Karakter4"];

    /// <summary>
    /// A name without a matching public property gives null and fails at the property access, so a
    /// renamed template cannot drop out unnoticed.
    /// </summary>
    private static Template TemplateOf(WalkerTemplates templates, string kind) =>
        (Template)typeof(WalkerTemplates).GetProperty(kind)!.GetValue(templates)!;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_walker_made_again_after_a_life_of_hits_is_field_by_field_a_new_walker(string kind)
    {
        using var game = new GameHarness(art);
        var template = TemplateOf(game.Templates, kind);
        // A life that leaves marks: walking right (mirrored for a monster), hit, caught, tinted, its clip half played.
        var old = game.Spawn(template, -3);
        game.Frames(5);
        var oldWalker = GameHarness.WalkerOf(old);
        var hit = old.Get<ClipPlayer>()!;
        // The clip is chosen by tag and kind number: Karakter2 plays karakter2_pokemon and
        // Canavar2 plays canavar_korona2.
        hit.Play(oldWalker.tagim == Walker.HumanTag ? $"karakter{kind[^1]}_pokemon" : $"canavar_korona{kind[^1]}");
        game.Frames(3);
        oldWalker.geber = 0;
        oldWalker.degisim_zaman = 0.7f;
        old.Get<SpriteRenderer>()!.Color = Color.Black;
        old.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1);
        game.Frame();
        game.World.Destroy(old);
        // The old walker has to be fully gone before the next spawn, or that spawn could not take
        // it up again.
        game.Frames(2);

        // The order matters: the first spawn takes the old object, which leaves the second to be
        // built new. Both start at x = 3, so even positions can be compared.
        var again = game.Spawn(template, 3);
        var fresh = game.Spawn(template, 3);
        Assert.Same(old, again);
        AssertSameAsNew(fresh, again, "just made");

        // Then both live alike: apart, so they do not meet.
        fresh.Transform.Position = new Vector3(3, -40, 0);
        // Running on shows leftovers that only matter in use, such as a counter or a half-played
        // clip. Positions are left out because fresh was moved away.
        game.Frames(4);
        AssertSameAsNew(fresh, again, "after four frames", positions: false);
    }

    // Where a component stands in the world's lists: given anew to every object that joins, so a
    // new walker's differ from any other's.
    private static readonly HashSet<(Type, string)> Registrations =
    [
        (typeof(SpriteRenderer), "Sequence"), (typeof(SpriteRenderer), "CullSlot"), (typeof(RigidBody), "Index"),
        (typeof(TriggerShape), "Id"), (typeof(TriggerShape), "Slot"), (typeof(ClipPlayer), "Registration"),
        (typeof(FlipBook), "Slot"), (typeof(Component), "FrameStepPlace"),
        // The body's values are compared through its properties: a reused body keeps its holder.
        (typeof(RigidBody), "detached"),
    ];

    /// <summary>
    /// Compares the two trees part by part. The text in when goes into the failure messages, to
    /// tell the check after spawning from the one after four frames.
    /// </summary>
    private static void AssertSameAsNew(SceneObject fresh, SceneObject again, string when, bool positions = true)
    {
        // Tree lists both walkers in the same order, so index i is the same part in each as long
        // as the counts agree.
        var freshTree = Tree(fresh);
        var againTree = Tree(again);
        Assert.Equal(freshTree.Count, againTree.Count);
        for (var i = 0; i < freshTree.Count; i++)
        {
            var (f, a) = (freshTree[i], againTree[i]);
            var where = $"{when}, {f.Name}";
            Assert.Equal((f.Name, f.Tag, f.IsActiveSelf, f.IsActive, f.IsDestroyRequested), (a.Name, a.Tag, a.IsActiveSelf, a.IsActive, a.IsDestroyRequested));
            Assert.True(f.Transform.LocalScale == a.Transform.LocalScale && f.Transform.LocalRotation == a.Transform.LocalRotation, where);
            if (positions) Assert.Equal(f.Transform.LocalPosition, a.Transform.LocalPosition);
            // The component types must match in order, since the loop below pairs components by
            // index.
            Assert.Equal(f.Components.Select(c => c.GetType()), a.Components.Select(c => c.GetType()));
            for (var c = 0; c < f.Components.Count; c++)
            {
                var (fc, ac) = (f.Components[c], a.Components[c]);
                // Bodies are read through their properties as well, because their field named
                // detached is left out of the field comparison.
                if (fc is RigidBody fb && ac is RigidBody ab)
                    Assert.Equal((fb.Velocity, fb.AngularVelocity, fb.Mass, fb.GravityScale, fb.LinearDrag, fb.IsKinematic),
                                 (ab.Velocity, ab.AngularVelocity, ab.Mass, ab.GravityScale, ab.LinearDrag, ab.IsKinematic));
                CompareFields(fc, ac, fc.GetType(), $"{where}.{fc.GetType().Name}", freshTree, againTree, depth: 0);
            }
        }
    }

    private static void CompareFields(object f, object a, Type type, string where, List<SceneObject> freshTree, List<SceneObject> againTree, int depth)
    {
        // Reflection does not return a base class's private fields for a derived type, so each
        // level is asked for its own. That also makes t the declaring type, which the
        // Registrations keys need.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The owner differs between two walkers by nature; the names in Registrations are
                // places in world lists and differ as well.
                if (field.Name == "<Owner>k__BackingField" || Registrations.Contains((t, field.Name))) continue;
                CompareValues(field.GetValue(f), field.GetValue(a), $"{where}.{field.Name}", freshTree, againTree, depth);
            }
        }
    }

    /// <summary>
    /// Decides by the kind of value, and the order of the checks matters: nulls, then identity,
    /// then tree members, then plain values, and sequences last.
    /// </summary>
    private static void CompareValues(object? f, object? a, string where, List<SceneObject> freshTree, List<SceneObject> againTree, int depth)
    {
        if (f is null || a is null)
        {
            Assert.True(f is null && a is null, $"{where}: {f ?? "null"} / {a ?? "null"}");
            return;
        }
        // The same object on both sides, such as shared art, needs no look inside.
        if (ReferenceEquals(f, a)) return;
        switch (f)
        {
            case SceneObject fo:
                // IndexOf gives -1 for an object outside its tree, and -1 equals -1. The Contains
                // check keeps two outsiders from passing as a match.
                Assert.True(freshTree.IndexOf(fo) == againTree.IndexOf((SceneObject)a) && freshTree.Contains(fo), where);
                return;
            case Transform ft:
                // A transform stands for its object, so the object's place in the tree is
                // compared, not the transform's fields.
                CompareValues(ft.Owner, ((Transform)a).Owner, where, freshTree, againTree, depth);
                return;
            case Component fc:
                var ac = (Component)a;
                CompareValues(fc.Owner, ac.Owner, where, freshTree, againTree, depth);
                // Same owner place and same position in the owner's list means the same part. Its
                // fields are not entered here, as AssertSameAsNew visits the components itself.
                Assert.Equal(fc.Owner.Components.ToList().IndexOf(fc), ac.Owner.Components.ToList().IndexOf(ac));
                return;
            // Has to come before the sequence case, because a string is a sequence too.
            case string or ValueType:
                Assert.True(f.Equals(a), $"{where}: {f} / {a}");
                return;
            case IEnumerable fe:
                var fl = fe.Cast<object?>().ToList();
                var al = ((IEnumerable)a).Cast<object?>().ToList();
                // Checked before the items so that the loop cannot run past the end of the shorter
                // list.
                Assert.True(fl.Count == al.Count, $"{where}: {fl.Count} / {al.Count} items");
                for (var i = 0; i < fl.Count; i++) CompareValues(fl[i], al[i], $"{where}[{i}]", freshTree, againTree, depth + 1);
                return;
        }
        // Something of its own (not shared art or the world's): the same, field by field.
        Assert.True(depth < 4, $"{where}: too deep");
        Assert.Equal(f.GetType(), a.GetType());
        // Depth grows by one with each nested object or list, so objects that refer to each other
        // in a circle fail at the limit instead of recursing without end.
        CompareFields(f, a, f.GetType(), where, freshTree, againTree, depth + 1);
    }

    private static List<SceneObject> Tree(SceneObject root)
    {
        var all = new List<SceneObject> { root };
        // The list grows while the loop reads its count, so children are visited in turn: the
        // root, its children, then theirs.
        for (var i = 0; i < all.Count; i++) all.AddRange(all[i].Transform.Children.Select(c => c.Owner));
        return all;
    }
}
