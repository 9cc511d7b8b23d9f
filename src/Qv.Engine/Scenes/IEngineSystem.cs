namespace Qv.Engine.Scenes;

/// <summary>
/// An engine module that the frame loop calls at fixed points of every frame (input, physics,
/// rendering, audio). Register with <see cref="World.AddSystem"/>; systems are called in the order they
/// were added. Implement only the hooks you need.
/// </summary>
/// <remarks>
/// A frame runs: <see cref="BeginFrame"/> (input polls here); for each fixed step, the components'
/// fixed updates then <see cref="AfterFixedUpdate"/> (physics steps here and dispatches the contacts it
/// buffered) then routines waiting for the physics step; updates; routines and timed calls; main-thread
/// continuations; late updates; <see cref="AfterLateUpdate"/> (rendering draws here); routines waiting
/// for the end of the frame; <see cref="EndFrame"/>; then destroyed objects go and scene loads complete.
/// </remarks>
public interface IEngineSystem
{
    /// <summary>
    /// True for a system whose work is only pictures (the render system): the world skips its hooks
    /// while <see cref="World.Drawing"/> is off.
    /// </summary>
    bool Draws => false;

    void BeginFrame()
    {
    }

    void AfterFixedUpdate()
    {
    }

    void AfterLateUpdate()
    {
    }

    void EndFrame()
    {
    }
}
