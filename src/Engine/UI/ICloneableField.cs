namespace Gloop.Engine;

/// <summary>A copied template gets its own copy of a field of this kind (see <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>).</summary>
public interface ICloneableField
{
    /// <summary>A copy for the clone; <paramref name="remap"/> turns references into the template into references into the copy.</summary>
    object CloneWith(Func<object?, object?> remap);
}
