using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Tests.Audio;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Client.Composition;

namespace Qv.Client.Tests.Content;

/// <summary>A headless world holding the player-data manager and the content registry, torn down after the test.</summary>
sealed class Managers : IDisposable
{
    readonly List<SceneObject> _objects = new();

    /// <param name="silentSound">A sound device that says nothing is heard, as a headless run's or a machine's without one.</param>
    public Managers(bool silentSound = false)
    {
        Sound = new RecordingAudioBackend(silentSound);
        Host = new HeadlessHost();
        Assets = GameAssembly.Assemble(Host.World, new GameOptions
        {
            Sound = Sound,
            Input = false,
            Render = false,
            Physics = false,
            Scenes = false,
            Managers = GameManagers.PlayerData | GameManagers.Registry | GameManagers.Localization,
        }).Assets!;
        PlayerData = PlayerDataManager.Require();
        Registry = ResourceManagerMono.Require();
        Texts = LocalizationManager.Require();
    }

    public HeadlessHost Host { get; }
    public AssetStore Assets { get; }
    public RecordingAudioBackend Sound { get; }
    public PlayerDataManager PlayerData { get; }
    public ResourceManagerMono Registry { get; }
    public LocalizationManager Texts { get; }

    /// <summary>A component of the test's own on an object of its own, destroyed with the world.</summary>
    public T Add<T>() where T : Component, new()
    {
        SceneObject manager = Host.World.CreateObject(typeof(T).Name);
        _objects.Add(manager);
        return manager.AddComponent<T>();
    }

    public void Dispose()
    {
        foreach (SceneObject manager in _objects)
            manager.Destroy();
        Host.StepFrame();
        Host.Dispose();
    }
}
