namespace CapsuleGuard.Engine.Core;

/// <summary>
/// Marks a component type whose objects come in numbers (a crowd's walkers, and the renderer and body
/// each walker has): <see cref="SceneObject.Add{T}"/> takes them from a batch made in one go, so they
/// lie side by side in memory and a frame's walk over a crowd reads through them in order instead of
/// jumping from object to object. Only for types whose constructor does nothing but set the
/// instance's own fields, as a batch is made before its members are needed.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class MadeInBatchesAttribute : Attribute;

/// <summary>A world's batches of new components, one per type marked <see cref="MadeInBatchesAttribute"/>.</summary>
internal sealed class ComponentBatches
{
    private readonly Dictionary<Type, object> batches = new();

    /// <summary>A new component of type <typeparamref name="T"/>, from its batch when the type is made in batches.</summary>
    public T Make<T>() where T : Component, new()
    {
        if (!Batch<T>.IsMadeInBatches) return new T();
        if (!batches.TryGetValue(typeof(T), out var batch)) batches[typeof(T)] = batch = new Batch<T>();
        return ((Batch<T>)batch).Take();
    }

    private sealed class Batch<T> where T : Component, new()
    {
        public static readonly bool IsMadeInBatches = typeof(T).IsDefined(typeof(MadeInBatchesAttribute), inherit: true);

        // Each batch is twice the last, up to the largest: a few objects make a few spares, a crowd long runs.
        private const int FirstSize = 16;
        private const int LargestSize = 1024;
        private T?[] made = [];
        private int next;

        /// <summary>The next component of the batch, making a new batch when this one is used up; the batch lets go of it.</summary>
        public T Take()
        {
            if (next == made.Length)
            {
                made = new T?[made.Length == 0 ? FirstSize : Math.Min(made.Length * 2, LargestSize)];
                for (var i = 0; i < made.Length; i++) made[i] = new T();
                next = 0;
            }
            var component = made[next]!;
            made[next++] = null;
            return component;
        }
    }
}
