/// <summary>Daily tasks: drawn or restored at start-up and advanced by play.</summary>
public sealed class TaskManager : MonoSingleton<TaskManager>
{
    /// <summary>Whether a finished task or the completion prize waits to be collected (the home badge).</summary>
    public bool HasCollectable() => false;
}
