namespace Engine;

/// <summary>
/// An engine service that runs every frame beside the components (tweens, physics, animation,
/// UI events, audio). Systems run in the order they were added; see <see cref="World.Step"/> for
/// where each method sits in the frame.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>After input is read and before any component hook: pointer and key events are delivered here.</summary>
    public virtual void EarlyUpdate()
    {
    }

    /// <summary>Once per physics step, after the components' fixed updates.</summary>
    public virtual void FixedStep(float deltaTime)
    {
    }

    /// <summary>After the frame updates, routines and delayed calls: tweens and animation run here.</summary>
    public virtual void Update()
    {
    }

    /// <summary>After the components' late updates, before drawing: layout and cameras settle here.</summary>
    public virtual void LateUpdate()
    {
    }

    /// <summary>A scene is about to unload its objects.</summary>
    public virtual void SceneUnloading(Scene scene)
    {
    }
}

/// <summary>Draws the world; the window host supplies one, the headless host none.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
