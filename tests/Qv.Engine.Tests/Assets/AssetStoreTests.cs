/*
 * Exercises the asset store against real files in a temporary content folder, with a headless host
 * supplying the world and its frames. The constructor writes the files, then adds the store to the
 * world as a system, which lets components find it and lets frames finish its background loads.
 * Synchronous loads are checked directly, while asynchronous ones are stepped with StepUntil until
 * they are done. Dispose shuts the host down before deleting the folder.
 */
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Assets;

public sealed class AssetStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qv-assets-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();
    private readonly AssetStore _store;

    public AssetStoreTests()
    {
        // The content root is a subfolder, so secret.txt lands beside it and a key such as
        // ../secret would reach a real file if it were let through.
        string content = Path.Combine(_folder, "content");
        Write(content, "Assets/Menus/Settings.txt", "设置");
        Write(content, "Resources/Level Items/Saw.txt", "saw");
        Write(content, "Resources/Menus/Picture.png", "png bytes");
        Write(_folder, "secret.txt", "not for data");
        // The leading comment line is part of the test: the template parser has to accept it.
        Write(content, "Assets/Dialogs/Confirm.json", """
            // Dialog templates are the one template format.
            { "name": "Confirm", "tag": "Dialog", "children": [ { "name": "Title", "position": [0, 40] } ] }
            """);
        Write(content, "Resources/Level Items/Box.json", """{ "name": "Box", "scale": [-1, 1] }""");
        // Cut off in the middle of the children array, so the file exists but cannot be parsed.
        Write(content, "Resources/Level Items/Broken.json", """{ "name": "Broken", "children": [ """);
        _store = new AssetStore(_host.World, content);
        _host.World.AddSystem(_store);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static void Write(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Keys_and_resource_paths_resolve_under_the_content_folder()
    {
        // The extension may be left out and backslashes count as slashes, so these three keys name
        // one file.
        Assert.Equal("设置", _store.LoadText("Assets/Menus/Settings"));
        Assert.Equal("设置", _store.LoadText("Assets/Menus/Settings.txt"));
        Assert.Equal("设置", _store.LoadText(@"Assets\Menus\Settings"));
        Assert.Equal("saw", _store.LoadResourceText("Level Items/Saw"));
        Assert.Equal("png bytes"u8.ToArray(), _store.LoadResourceBytes("Menus/Picture.png"));
        Assert.Equal("Resources/Level Items/Saw", AssetStore.ResourceKey("Level Items/Saw"));

        Assert.Null(_store.LoadText("Assets/Menus/Missing"));
        // Picture.png exists, but bytes asked for without the extension give null, unlike the text
        // keys above.
        Assert.Null(_store.LoadResourceBytes("Menus/Picture"));
    }

    [Fact]
    public void Loads_are_cached_until_released()
    {
        string first = _store.LoadText("Assets/Menus/Settings")!;
        // The file changes behind the store's back; the same string instance must still come back
        // until the key is released.
        File.WriteAllText(Path.Combine(_store.ContentRoot, "Assets/Menus/Settings.txt"), "changed");
        Assert.Same(first, _store.LoadText("Assets/Menus/Settings"));

        _store.Release("Assets/Menus/Settings");
        Assert.Equal("changed", _store.LoadText("Assets/Menus/Settings"));
    }

    /// <summary>
    /// Some of these would stay inside the folder, such as the doubled slash, the single dot and
    /// the empty key; they are refused as malformed.
    /// </summary>
    public static TheoryData<string> EscapingKeys() => new()
    {
        "../secret",
        "../secret.txt",
        "Assets/../../secret",
        @"Assets\..\..\secret",
        "/etc/passwd",
        @"\\server\share\secret",
        @"C:\secret",
        "C:secret",
        "Assets//Menus/Settings",
        "Assets/./Menus/Settings",
        "Assets/Menus/Settings\0",
        "",
    };

    [Theory]
    [MemberData(nameof(EscapingKeys))]
    public void Keys_that_would_leave_the_content_folder_are_refused(string key)
    {
        // Normalize throws on a bad key, whereas the store's load methods turn the refusal into
        // null.
        Assert.Throws<ArgumentException>(() => ContentPath.Normalize(key));
        Assert.Null(_store.LoadText(key));
        Assert.Null(_store.LoadBytes(key));
        // Resource paths start one level deeper, so ../secret needs the extra step up:
        // Resources/../../secret is the path that reaches secret.txt.
        Assert.Null(_store.LoadResourceText("../" + key));
        Assert.Null(_store.LoadTextAsync(key).Result);
    }

    [Fact]
    public void An_async_load_completes_on_the_main_thread_during_a_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        AssetRequest<string> request = _store.LoadTextAsync("Assets/Menus/Settings");
        // A second request for a key still loading joins the first one.
        Assert.Same(request, _store.LoadTextAsync("Assets/Menus/Settings"));
        bool completedInFrame = false;
        request.Completed += r => completedInFrame =
            Environment.CurrentManagedThreadId == mainThread && SynchronizationContext.Current == _host.World.MainThread;

        Assert.True(StepUntil(() => request.IsDone));
        Assert.True(completedInFrame);
        Assert.Equal("设置", request.Result);
        // The asynchronous load fills the same cache that synchronous loads read, hence the same
        // instance.
        Assert.Same(request.Result, _store.LoadText("Assets/Menus/Settings"));

        // Once cached, an async load is done at once and a late handler still runs.
        AssetRequest<string> again = _store.LoadTextAsync("Assets/Menus/Settings");
        Assert.True(again.IsDone);
        bool called = false;
        again.Completed += _ => called = true;
        Assert.True(called);
    }

    [Fact]
    public void A_headless_frame_waits_for_a_slow_background_read_so_it_arrives_in_that_frame()
    {
        // A named pipe blocks its reader until the writer has written: a read as slow as a loaded machine makes it.
        string pipe = Path.Combine(_folder, "content", "Assets", "Slow.txt");
        // Needs the mkfifo command, so this test runs only where a Unix-like system provides it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        AssetRequest<string> request = _store.LoadTextAsync("Assets/Slow");
        var writer = new Thread(() =>
        {
            // The delay keeps the pipe without data well after the frame below has begun.
            Thread.Sleep(300);
            File.WriteAllText(pipe, "slow");
        });
        writer.Start();

        // One frame only, not StepUntil: the frame itself has to wait for the read.
        _host.StepFrame();
        writer.Join();
        Assert.True(request.IsDone);
        Assert.Equal("slow", request.Result);
    }

    [Fact]
    public void Awaiting_code_started_by_a_component_continues_on_the_main_thread()
    {
        SceneObject menu = _host.World.CreateObject("menu");
        var loader = menu.AddComponent<MenuLoader>();
        Assert.True(StepUntil(() => loader.Text != null));
        Assert.Equal("saw", loader.Text);
        Assert.True(loader.ContinuedOnMainThread);
    }

    [Fact]
    public void Templates_load_by_key_and_by_resource_path_through_the_template_loader()
    {
        ObjectTemplate dialog = _store.LoadTemplate("Assets/Dialogs/Confirm")!;
        Assert.Equal("Confirm", dialog.Name);
        Assert.Equal("Title", Assert.Single(dialog.Children).Name);
        // Same instance with and without the extension, so the cache does not depend on how the
        // key was spelled.
        Assert.Same(dialog, _store.LoadTemplate("Assets/Dialogs/Confirm.json"));

        SceneObject box = TemplateLoader.Instantiate(_store.LoadResourceTemplate("Level Items/Box")!, _host.World);
        Assert.Equal("Box", box.Name);
        Assert.Equal(-1f, box.Transform.LocalScale.X);

        // A file that fails to parse gives null just as a missing one does, without an exception
        // reaching the caller.
        Assert.Null(_store.LoadResourceTemplate("Level Items/Broken"));
        Assert.Null(_store.LoadResourceTemplate("Level Items/Missing"));
    }

    [Fact]
    public void An_async_template_load_can_instantiate_when_it_completes()
    {
        AssetRequest<ObjectTemplate> request = _store.LoadTemplateAsync("Assets/Dialogs/Confirm");
        SceneObject? shown = null;
        // The handler builds objects in the world during the frame that completes the load, so
        // shown is set once StepUntil returns.
        request.Completed += r => shown = TemplateLoader.Instantiate(r.Result!, _host.World);

        Assert.True(StepUntil(() => request.IsDone));
        Assert.NotNull(shown);
        Assert.Same(shown, _host.World.FindObject("Confirm"));
        Assert.NotNull(_host.World.FindObject("Title"));

        AssetRequest<ObjectTemplate> broken = _store.LoadResourceTemplateAsync("Level Items/Broken");
        Assert.True(StepUntil(() => broken.IsDone));
        Assert.Null(broken.Result);
    }

    [Fact]
    public void A_missing_async_asset_completes_with_nothing()
    {
        AssetRequest<byte[]> request = _store.LoadBytesAsync("Assets/Nothing.bin");
        // Done before any frame is stepped, so a missing file does not wait for a background read.
        Assert.True(request.IsDone);
        Assert.Null(request.Result);
    }

    // Steps frames, giving the worker thread time, until the condition holds (at most five seconds).
    private bool StepUntil(Func<bool> condition)
    {
        for (int i = 0; i < 5000; i++)
        {
            // The frame comes before the check, so even a condition that already holds costs one
            // frame.
            _host.StepFrame();
            if (condition())
                return true;
            Thread.Sleep(1);
        }
        return false;
    }

    private sealed class MenuLoader : Component
    {
        public string? Text { get; private set; }

        public bool ContinuedOnMainThread { get; private set; }

        /// <summary>
        /// Being async void, it gives the test no task to wait on, so the test polls Text instead.
        /// </summary>
        protected override async void Start()
        {
            // Taken before the await, to compare with the thread that runs the continuation.
            int mainThread = Environment.CurrentManagedThreadId;
            string? text = await World.GetSystem<AssetStore>()!.LoadTextAsync(AssetStore.ResourceKey("Level Items/Saw"));
            ContinuedOnMainThread = Environment.CurrentManagedThreadId == mainThread && SynchronizationContext.Current == World.MainThread;
            // Set last: the test stops stepping once Text is non-null and then reads
            // ContinuedOnMainThread.
            Text = text;
        }
    }
}
