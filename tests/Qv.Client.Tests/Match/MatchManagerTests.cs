using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Tests.Match;

// The match's parts take their managers when they are loaded: a match screen whose back key could not
// be registered, or a classic match that could not hand out its rewards, fails right there, naming itself.
public sealed class MatchManagerTests
{
    public static TheoryData<Type, Type, GameManagers> Required => new()
    {
        { typeof(GameUI), typeof(InputManager), GameManagers.Game },
        { typeof(ClassicScene), typeof(GameManager), GameManagers.BackKeys },
    };

    [Theory]
    [MemberData(nameof(Required))]
    public void A_component_loaded_without_its_manager_fails_at_load_naming_both(Type component, Type manager, GameManagers others)
    {
        using var host = new HeadlessHost();
        GameAssembly.Assemble(host.World, new GameOptions
        {
            Ui = false, Render = false, Audio = false, Scenes = false, Managers = others,
        });
        SceneObject holder = host.World.CreateObject("Holder");

        var error = Assert.Throws<InvalidOperationException>(() => holder.AddComponent(component));

        Assert.StartsWith($"#{component.Name} - ", error.Message, StringComparison.Ordinal);
        Assert.Contains(manager.Name, error.Message);
    }

    // With its managers running and no sound device, the match screen loads and its back key is taken.
    [Fact]
    public void The_match_screen_loads_without_the_optional_sound_manager_and_takes_the_back_key()
    {
        using var host = new HeadlessHost();
        GameAssembly.Assemble(host.World, new GameOptions
        {
            Ui = false, Render = false, Audio = false, Scenes = false, Managers = GameManagers.BackKeys | GameManagers.Game,
        });
        Assert.Null(Qv.Client.Audio.AudioManager.Instance);

        GameUI ui = host.World.CreateObject("Hud").AddComponent<GameUI>();
        host.StepFrame();

        Assert.False(ui.IsDestroyed);
        Assert.Equal(GameUI.BackActionId, InputManager.Instance!.TopEscapeActionId);
    }
}
