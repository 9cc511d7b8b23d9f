/*
 * Checks the settings menu at two depths. SettingsMenuTests puts the menu straight on a canvas and
 * gives it a SettingsStore opened on a temporary folder; taps go through the row buttons, and a
 * second store opened on the same folder shows what reached the disk. SettingsRouteTests goes the
 * player's way instead, from the lobby through the profile to the menu and on to the device
 * information.
 */
using Qv.Client.Audio;
using Qv.Client.Screens.Settings;
using Qv.Client.Services;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Audio;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Social.Settings;

public sealed class SettingsMenuTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-settings-").FullName;
    readonly Managers _managers = new();

    public void Dispose()
    {
        // The managers are disposed before the folder is deleted, so they are no longer at work
        // when the settings file disappears.
        _managers.Dispose();
        TestFolders.Delete(_folder);
    }

    SettingsMenu Menu(SettingsStore store)
    {
        SceneObject root = _managers.Host.World.CreateObject("Settings");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>().Stretch();
        SettingsMenu menu = root.AddComponent<SettingsMenu>();
        // The store is set before Initialize. Once this method returns, the row buttons exist and
        // an option without a readable value has been stored as its default.
        menu.Settings = store;
        menu.Initialize();
        return menu;
    }

    AudioManager Audio(SettingsStore store)
    {
        SceneObject holder = _managers.Host.World.CreateObject("Audio");
        // The holder is inactive while the component is added, so the manager does not start
        // before its clips and store are set. Activating it afterwards starts it, and two frames
        // let it apply the stored switches to the mixer.
        holder.SetActive(false);
        AudioManager audio = holder.AddComponent<AudioManager>();
        audio.Clips = [];
        audio.Settings = store;
        holder.SetActive(true);
        _managers.Host.StepFrames(2);
        return audio;
    }

    float Db(string parameter)
    {
        _managers.Host.World.GetSystem<AudioSystem>()!.Mixer.GetFloat(parameter, out float db);
        return db;
    }

    /// <summary>
    /// Clicks a row's button by the same id that IsShownOn takes. The path spells out the menu's
    /// object names, so renaming one of them breaks the tests that tap.
    /// </summary>
    static void Tap(SettingsMenu menu, int id) =>
        menu.Object.Transform.Find("Screen/Frame/List/Setting" + id + "/Button")!.Object.GetComponent<Button>()!.Click();

    [Fact]
    public void Music_and_sound_switches_silence_their_mixer_groups_at_once_and_stay_off_after_a_restart()
    {
        SettingsStore store = SettingsStore.Open(_folder);
        AudioManager audio = Audio(store);
        SettingsMenu menu = Menu(store);
        // The ambient group starts at 0 dB, which shows that the silence measured below comes from
        // the tap.
        Assert.Equal(0f, Db(AudioMixer.AmbientVolumeParameter));

        // Row 0 is MusicEnabled and drives the ambient group; row 1 is SoundFXEnabled and drives
        // the effects group.
        Tap(menu, 0);
        Tap(menu, 1);
        Assert.Equal(Decibels.Silence, Db(AudioMixer.AmbientVolumeParameter));
        Assert.Equal(Decibels.Silence, Db(AudioMixer.FxVolumeParameter));
        Assert.True(audio.musicMuted && audio.fxMuted);
        Assert.False(menu.IsShownOn(0));

        // A restart: the settings file read again, a new audio manager.
        audio.Object.Destroy();
        // A frame passes after Destroy so that the old manager is gone before its successor is
        // built.
        _managers.Host.StepFrame();
        SettingsStore reopened = SettingsStore.Open(_folder);
        // The fallback 1 is the opposite of the expected 0, so a key missing from the file fails
        // here instead of passing by its default.
        Assert.Equal((0, 0), (reopened.GetInt("MusicEnabled", 1), reopened.GetInt("SoundFXEnabled", 1)));
        AudioManager restarted = Audio(reopened);
        Assert.True(restarted.musicMuted && restarted.fxMuted);
        Assert.Equal(Decibels.Silence, Db(AudioMixer.FxVolumeParameter));

        Tap(Menu(reopened), 1);
        Assert.False(restarted.fxMuted);
        // Unmuting brings the effects group back to the manager's own sfxVolume, not to a level
        // fixed in the test.
        Assert.Equal(restarted.sfxVolume, Db(AudioMixer.FxVolumeParameter));
        Assert.Equal(1, SettingsStore.Open(_folder).GetInt("SoundFXEnabled", 0));
    }

    [Fact]
    public void A_fresh_install_lists_exactly_five_options_with_their_defaults_and_the_first_taps_flip_them()
    {
        SettingsStore store = SettingsStore.Open(_folder);
        SettingsMenu menu = Menu(store);
        Assert.Equal([0, 1, 2, 3, 4], menu.ButtonIds.Order());
        // Option 4 starts off because its key is ChatDisabled: off, stored as 0, means that chat
        // is not disabled.
        Assert.Equal([true, true, true, true, false], Enumerable.Range(0, 5).Select(menu.IsShownOn));

        Tap(menu, 3);
        Assert.Equal(0, store.GetInt("ConfirmUpgradeEnabled", 1));
        Assert.False(menu.IsShownOn(3));
        Tap(menu, 2);
        // Read through a newly opened store without a Save call in the test, so the tap itself
        // must have written the file.
        Assert.Equal(0, SettingsStore.Open(_folder).GetInt("RandomObjectsEnabled", 1));

        // Ids without a button do nothing.
        menu.OnButtonClick(7);
        menu.OnButtonClick(5);
        Assert.Equal(5, menu.ButtonIds.Count);
    }

    static Color Switch(SettingsMenu menu, int id) =>
        menu.Object.Transform.Find("Screen/Frame/List/Setting" + id + "/Button")!.Object.GetComponent<UIImage>()!.Color;

    [Fact]
    public void Each_switch_is_coloured_by_its_stored_value_through_presses_and_taps_and_an_unset_option_is_stored_as_its_default()
    {
        Color on = Color.Parse("#43A047"), off = Color.Parse("#C62828");
        SettingsStore store = SettingsStore.Open(_folder);
        SettingsMenu menu = Menu(store);

        // Unset keys read as off by the colour, so the menu stores each default: colour and label agree.
        Assert.Equal([on, on, on, on, off], Enumerable.Range(0, 5).Select(id => Switch(menu, id)));
        SettingsStore reread = SettingsStore.Open(_folder);
        // The fallback -1 is no valid switch value, so it would expose a key that the menu left
        // unwritten. The expected list relies on the table's rows being in the order of the button
        // ids.
        Assert.Equal([1, 1, 1, 1, 0], SettingsOption.Table.Select(row => reread.GetInt(row.Key, -1)));

        // A press with the pointer (down, tap, up) changes the button's state: the colour follows the value only.
        Button button = menu.Object.Transform.Find("Screen/Frame/List/Setting0/Button")!.Object.GetComponent<Button>()!;
        // The handlers are called one by one to play a whole pointer gesture, whereas Tap raises
        // only the click and would miss a tint left by the hover or pressed state.
        var pointer = new PointerEventData(default, default, menu.Object.GetComponent<Canvas>()!);
        ((IPointerEnterHandler)button).OnPointerEnter(pointer);
        ((IPointerDownHandler)button).OnPointerDown(pointer);
        // The value changes on the click, not on the press, so the switch still has its "on"
        // colour while the pointer is down.
        Assert.Equal(on, Switch(menu, 0));
        ((IPointerClickHandler)button).OnPointerClick(pointer);
        ((IPointerUpHandler)button).OnPointerUp(pointer);
        ((IPointerExitHandler)button).OnPointerExit(pointer);
        Assert.Equal((off, false), (Switch(menu, 0), menu.IsShownOn(0)));

        Tap(menu, 4);
        Assert.Equal((on, true), (Switch(menu, 4), menu.IsShownOn(4)));
        Tap(menu, 0);
        Assert.Equal(on, Switch(menu, 0));
    }

    [Fact]
    public void The_chat_option_stores_one_then_zero_and_raises_the_toggle_event_each_time_without_an_analytics_event()
    {
        SettingsStore store = SettingsStore.Open(_folder);
        SettingsMenu menu = Menu(store);
        var raised = new List<TogglableSetting>();
        var events = new List<string>();
        Action<TogglableSetting> onToggle = raised.Add;
        Action<string, IReadOnlyList<KeyValuePair<string, string>>> onEvent = (id, _) => events.Add(id);
        SettingsMenu.OnSettingsButtonToggled += onToggle;
        AnalyticsController.EventRecorded += onEvent;
        try
        {
            Tap(menu, 4);
            Assert.Equal(1, store.GetInt("ChatDisabled", 0));
            Tap(menu, 4);
            Assert.Equal(0, store.GetInt("ChatDisabled", 1));
            Assert.Equal([TogglableSetting.ChatDisabled, TogglableSetting.ChatDisabled], raised);
            Assert.DoesNotContain(events, id => id.Contains("chat", StringComparison.Ordinal));
        }
        finally
        {
            // Both events are static and outlive this test. Without removal, even after a failed
            // assertion, toggles made by later tests would still call these handlers.
            SettingsMenu.OnSettingsButtonToggled -= onToggle;
            AnalyticsController.EventRecorded -= onEvent;
        }
    }

    [Theory]
    [InlineData("text")]
    [InlineData("7")]
    public void An_unreadable_stored_value_counts_as_the_default_and_is_written_back(string damaged)
    {
        SettingsStore store = SettingsStore.Open(_folder);
        // The two cases damage the value differently: 7 is a number outside 0 and 1, while the
        // text is not a number at all.
        if (damaged == "7")
            store.SetInt("MusicEnabled", 7);
        else
            store.SetString("MusicEnabled", damaged);
        // The menu below opens a store of its own, so the damaged value has to be on disk first.
        store.Save();

        SettingsMenu menu = Menu(SettingsStore.Open(_folder));
        Assert.True(menu.IsShownOn(0));
        SettingsStore reread = SettingsStore.Open(_folder);
        Assert.Equal(1, reread.GetInt("MusicEnabled", -1));
    }
}

/// <summary>The settings as a player reaches them: the lobby, the profile's settings button, the device info.</summary>
public sealed class SettingsRouteTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_profile_settings_button_opens_the_settings_menu_and_its_info_button_the_device_information()
    {
        GarageLobby.Open(_world);
        Qv.Client.Social.PlayerProfileController profile = Qv.Client.Social.PlayerProfileController.Open(_world.World.ActiveScene);
        profile.Object.Transform.Find("Window/Settings")!.Object.GetComponent<Button>()!.Click();
        // The menu changes over several frames. The wait asks for the end of the transition and
        // for the menu's type together, so the cast below cannot meet a menu on its way out.
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: SettingsMenu }), "no settings menu");
        Assert.Equal(LogicMenuType.Settings, AsyncMenuHandler.Instance!.CurrentMenuType);
        Assert.True(profile.Object.IsDestroyed);

        var menu = (SettingsMenu)AsyncMenuHandler.Instance.CurrentMenu!;
        menu.Object.Transform.Find("Screen/Frame/DeviceInfo")!.Object.GetComponent<Button>()!.Click();
        // Waiting for text as well as for the component keeps the next assertion from reading a
        // dialog that is not filled yet.
        Assert.True(_world.StepUntilLoaded(() => _world.World.FindComponent<DeviceInfoDialog>() is { InfoText.Length: > 0 }), "no device info");
        DeviceInfoDialog info = _world.World.FindComponent<DeviceInfoDialog>()!;
        Assert.Contains("ID4: " + _world.Player.PlayerId, info.InfoText, StringComparison.Ordinal);

        // Back leaves the settings for the lobby.
        info.Close();
        menu.OnClickBackButtonClick();
        Assert.True(_world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenuType: not LogicMenuType.Settings }), "still in the settings");
    }
}
