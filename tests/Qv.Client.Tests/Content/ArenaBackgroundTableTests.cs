/*
 * Writes a throwaway content folder of arena background templates, loads a registry over it in a
 * headless host, and checks which template an id finds and which errors are logged. The registry
 * is wired while its object is inactive, then activated, then asked. xUnit calls Dispose after the
 * test, which removes the folder.
 */
using Qv.Client.Arena;
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Content;

public sealed class ArenaBackgroundTableTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs that share the temp folder from reading one another's files.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "qv-backgrounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    void Write(string name, string json)
    {
        string folder = Path.Combine(_root, AssetStore.ResourcesFolder, "Arena Backgrounds");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name + ".json"), json);
    }

    [Fact]
    public void Backgrounds_are_found_by_the_id_on_their_template_and_a_second_of_an_id_is_reported()
    {
        // Stadium gives no id and is expected under Default; Snow and Snow2 share Winter, so the
        // first listed wins; Plain has no ArenaBackground component.
        Write("Stadium", """{ "name": "Stadium", "components": [ { "type": "ArenaBackground" } ] }""");
        Write("Snow", """{ "name": "Snow", "components": [ { "type": "ArenaBackground", "_arenaBackgroundID": "Winter" } ] }""");
        Write("Snow2", """{ "name": "Snow2", "components": [ { "type": "ArenaBackground", "_arenaBackgroundID": "Winter" } ] }""");
        Write("Plain", """{ "name": "Plain" }""");

        using HeadlessHost host = FreshGame.Host();
        host.World.AddSystem(new AssetStore(host.World, _root));
        SceneObject holder = host.World.CreateObject("Registry");
        holder.SetActive(false);
        var registry = holder.AddComponent<ResourceManagerMono>();
        registry.ContentInfoReferencesAsset = ContentInfoReferences.Load(path => path == ContentInfoReferences.ListPath
            ? """{ "arenaBackgrounds": ["Arena Backgrounds/Stadium", "Arena Backgrounds/Snow", "Arena Backgrounds/Snow2", "Arena Backgrounds/Plain"] }"""
            : null);
        registry.RegistryAssets = new RegistryAssets();
        holder.SetActive(true);
        try
        {
            // The capture opens before the first lookup because the duplicate and wrong-template
            // errors expected below are logged while lookups run.
            using var log = new LogCapture();
            Assert.Equal("Stadium", registry.GetArenaBackground(ArenaBackgroundID.Default)!.Name);
            Assert.Equal("Snow", registry.GetArenaBackground(ArenaBackgroundID.Winter)!.Name);
            Assert.Null(registry.GetArenaBackground(ArenaBackgroundID.Space));
            Assert.Equal(new[]
            {
                "Already Contains: Winter",
                "#ResourceManagerMono - Arena Backgrounds/Plain is not an arena background template",
                "couldn't find arena background with id Space",
            }, log.Errors);
        }
        finally
        {
            holder.Destroy();
            // Runs while the host is still alive, since the using disposes it after this block.
            host.StepFrame();
        }
    }
}
