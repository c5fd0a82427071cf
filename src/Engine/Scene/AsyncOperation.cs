namespace Gloop.Engine;

/// <summary>Progress of a background scene load. Activation waits while <see cref="allowSceneActivation"/> is false;
/// progress then stops at 0.9, as the loader reports it.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal void Complete() { isDone = true; progress = 1f; completed?.Invoke(this); }
}
