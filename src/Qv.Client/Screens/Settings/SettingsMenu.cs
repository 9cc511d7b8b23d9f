using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Settings;

/// <summary>
/// The settings menu: the five on/off options of the device settings (music, sound effects, random
/// objects, upgrade confirmation, crew chat), the ads-and-account settings, the device information and
/// the social links. Music and sound switch the audio manager's mixer groups at once; every option is
/// saved to the settings file at the tap, so it holds after a restart.
/// </summary>
public sealed class SettingsMenu : AsyncMenuBase
{
    const float RowHeight = 66f;

    static readonly StateSlot<Action<TogglableSetting>?> s_onSettingsButtonToggled = new();

    /// <summary>Raised with <see cref="TogglableSetting.ChatDisabled"/> after the chat option was switched.</summary>
    public static event Action<TogglableSetting>? OnSettingsButtonToggled
    {
        add => s_onSettingsButtonToggled.Value += value;
        remove => s_onSettingsButtonToggled.Value -= value;
    }

    static readonly Color OnBottom = Color.Parse("#43A047");
    static readonly Color OffBottom = Color.Parse("#C62828");

    /// <summary>The configuration's scene-object tag that hides the row of social links.</summary>
    public const string SocialLinksHiddenTag = "HideSocialLinks";

    /// <summary>The list's rows by button id.</summary>
    readonly Dictionary<int, SceneObject> _settingsButtons = [];
    SceneObject? _scrollViewContent;
    bool _built;

    /// <summary>The device settings; the world's by default.</summary>
    public SettingsStore? Settings { get; set; }

    SettingsStore Store => Settings ?? World.GetSystem<SettingsStore>()
        ?? throw new InvalidOperationException("#SettingsMenu - No settings store");

    public IReadOnlyCollection<int> ButtonIds => _settingsButtons.Keys;

    public override void Initialize()
    {
        if (_built)
            return;
        _built = true;
        Build();
        // An unset option is written with its default, so the rows' colours (which read an unset key
        // as off) agree with the "on" the row shows.
        SettingsStore store = Store;
        bool wrote = false;
        foreach (var row in SettingsOption.Table)
        {
            if (store.HasKey(row.Key))
                continue;
            store.SetInt(row.Key, row.Default);
            wrote = true;
        }
        if (wrote && !store.Save())
            Log.Warning("#SettingsMenu - The settings file could not be written; the defaults hold until the game closes");
        for (int i = 0; i < SettingsOption.Table.Count; i++)
        {
            SettingsOption option = SettingsOption.Load(Store, i);
            MakeButton(i, Text(option.LOCALIZED_KEY), option.IsOn);
        }
        // The desktop's publisher layer has no customer-service dialog, so its button is never made.
    }

    public override void OnEnterMenu() => AnalyticsController.SendUIFlowEvent("settings");

    public override bool OnClickBackButtonClick()
    {
        AsyncMenuHandler.Require().CloseMenu(null, 1);
        return true;
    }

    /// <summary>Whether the option's row shows "on".</summary>
    public bool IsShownOn(int id) => _settingsButtons.TryGetValue(id, out SceneObject? row)
        && row.Transform.Find("Button/Text")?.Object.GetComponent<UIText>()?.Text == Text("settings_on");

    public void OnButtonClick(int id)
    {
        Log.Info("Clicked " + id);
        switch (id)
        {
            case 0:
                if (ToggleSetting(SettingsOption.Table[0].Key, 0) == 1)
                    AudioManager.Instance?.UnMuteMusic();
                else
                    AudioManager.Instance?.MuteMusic();
                break;
            case 1:
                if (ToggleSetting(SettingsOption.Table[1].Key, 1) == 1)
                    AudioManager.Instance?.UnMuteFX();
                else
                    AudioManager.Instance?.MuteFX();
                break;
            case 2:
            case 3:
                ToggleSetting(SettingsOption.Table[id].Key, id);
                break;
            case 4:
                ToggleSetting(SettingsOption.Table[4].Key, 4);
                s_onSettingsButtonToggled.Value?.Invoke(TogglableSetting.ChatDisabled);
                break;
            default:
                // Restoring purchases, ad settings, platform sign-in and customer service have no button on the desktop.
                return;
        }
        if (SettingsOption.Table[id].Analytics is { } analytics)
            AnalyticsController.GenericAnalyticsEventV2(analytics, null);
    }

    /// <summary>Flips the stored value (1 when it was below 1, else 0), saves it and shows it; returns the new value.</summary>
    public int ToggleSetting(string key, int id)
    {
        SettingsStore store = Store;
        int value = SettingsOption.Read(store, key) < 1 ? 1 : 0;
        store.SetInt(key, value);
        if (!store.Save())
            Log.Warning("#SettingsMenu - The settings file could not be written; " + key + " holds until the game closes");
        ShowState(id, value == 1);
        return value;
    }

    public void RemoveButton(int id)
    {
        if (_settingsButtons.Remove(id, out SceneObject? row))
            row.Destroy();
    }

    /// <summary>The device information, over the menu.</summary>
    public void OnClickInfoButton() => QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.DeviceInfoDialog, true, null);

    /// <summary>House-ad switches, age and consent questions and the publisher account.</summary>
    public void OnClickAdsAndAccount() => Dialogs.SettingsDialog.Open(World);

    public void OnFacebookClicked() => OpenLink(HelperMethods.OpenFacebook, "facebook");

    public void OnDiscordClicked() => OpenLink(HelperMethods.OpenDiscord, "discord");

    public void OnYoutubeClicked() => OpenLink(HelperMethods.OpenYoutube, "youtube");

    static void OpenLink(Action open, string flow)
    {
        open();
        AnalyticsController.SendUIFlowEvent(flow);
    }

    void MakeButton(int id, string description, bool on)
    {
        SettingsStore store = Store;
        SceneObject content = _scrollViewContent!;
        int index = _settingsButtons.Count;
        SceneObject row = Node(content, "Setting" + id, new Vector2(0.5f, 1f), new Vector2(620f, RowHeight - 8f),
            new Vector2(0f, -RowHeight / 2f - index * RowHeight), new Vector2(0.5f, 0.5f));
        Image(row, Panel(Color.Parse("#ECEFF1"), 16f, Color.Parse("#B0BEC5"), 2f), Color.White);
        UIText label = Label(row, "Text", description, 26f, Ink, new Vector2(420f, 50f), new Vector2(-80f, 0f));
        label.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Left;
        SceneObject button = Node(row, "Button", new Vector2(1f, 0.5f), new Vector2(130f, 48f), new Vector2(-78f, 0f));
        Image(button, Pill(Color.White, Color.Parse("#BDBDBD"), Ink, 22f), Color.White, raycast: true);
        // The press looks go to a shade over the switch, so they leave the on/off colour alone.
        SceneObject shade = Fill(button, "Press");
        UIImage press = Image(shade, Pill(Color.White, Color.White, Color.White, 22f), Color.Clear);
        Button clicks = button.AddComponent<Button>();
        clicks.TargetImage = press;
        clicks.Normal = new ButtonLook(Color.Clear);
        clicks.Highlighted = new ButtonLook(Color.White.WithAlpha(0.18f));
        clicks.Pressed = new ButtonLook(Color.Black.WithAlpha(0.25f));
        clicks.Clicked += () => OnButtonClick(id);
        Label(button, "Text", "", 24f, Color.White, new Vector2(130f, 48f));
        // Added after the row's own listener, so it shows the value the tap has just stored.
        TogglableButton colour = button.AddComponent<TogglableButton>();
        colour._settingsKey = SettingsOption.Table[id].Key;
        colour._activeColor = OnBottom;
        colour._inactiveColor = OffBottom;
        colour.Settings = store;
        colour.DoOnClick();
        _settingsButtons[id] = row;
        ShowState(id, on);
    }

    void ShowState(int id, bool on)
    {
        if (!_settingsButtons.TryGetValue(id, out SceneObject? row) || row.Transform.Find("Button") is not { } button)
            return;
        SetText(button.Find("Text")?.Object.GetComponent<UIText>(), Text(on ? "settings_on" : "settings_off"));
    }

    void Build()
    {
        SceneObject screen = Fill(Object, "Screen");
        Image(screen, Sprite.Rectangle(1f, 1f, Color.Parse("#27466F"), 0f) with { GradientEnd = Color.Parse("#101A30") }, Color.White, raycast: true);
        SceneObject header = Node(screen, "Title", new Vector2(0.5f, 1f), new Vector2(420f, 72f), new Vector2(0f, -20f), new Vector2(0.5f, 1f));
        Image(header, Panel(Ink.WithAlpha(0.85f), 26f, Gold), Color.White);
        Label(header, "Label", Text("settings_title"), 40f, Gold, new Vector2(400f, 66f));

        SceneObject frame = Node(screen, "Frame", new Vector2(0.5f, 0.5f), new Vector2(680f, 460f), new Vector2(0f, -6f));
        Image(frame, Panel(Color.White, 26f, Ink), Color.White);
        _scrollViewContent = Node(frame, "List", new Vector2(0.5f, 1f), new Vector2(640f, 400f), new Vector2(0f, -16f), new Vector2(0.5f, 1f));
        TextButton(frame, "AdsAndAccount", "settings_ads_and_account", new Vector2(0.5f, 0f), new Vector2(300f, 58f), new Vector2(-160f, 50f),
            Color.Parse("#D1C4E9"), Color.Parse("#9575CD"), Ink, OnClickAdsAndAccount, 22f);
        TextButton(frame, "DeviceInfo", "settings_device_info", new Vector2(0.5f, 0f), new Vector2(300f, 58f), new Vector2(160f, 50f),
            Color.Parse("#B3E5FC"), Color.Parse("#4FC3F7"), Ink, OnClickInfoButton, 22f);

        SceneObject links = Node(screen, "Links", new Vector2(0.5f, 0f), new Vector2(680f, 60f), new Vector2(0f, 50f));
        // A market where these sites are not reached drops the row through the configuration.
        ConfigEnabledSceneObject linksSwitch = links.AddComponent<ConfigEnabledSceneObject>();
        linksSwitch._tag = SocialLinksHiddenTag;
        linksSwitch._behaviour = ConfigEnabledSceneObject.TagBehaviour.DisableWithTag;
        TextButton(links, "Facebook", "settings_link_facebook", new Vector2(0.5f, 0.5f), new Vector2(200f, 52f), new Vector2(-230f, 0f),
            Color.Parse("#90CAF9"), Color.Parse("#1E88E5"), Color.White, OnFacebookClicked, 22f);
        TextButton(links, "Discord", "settings_link_discord", new Vector2(0.5f, 0.5f), new Vector2(200f, 52f), new Vector2(0f, 0f),
            Color.Parse("#B39DDB"), Color.Parse("#5E35B1"), Color.White, OnDiscordClicked, 22f);
        TextButton(links, "Youtube", "settings_link_youtube", new Vector2(0.5f, 0.5f), new Vector2(200f, 52f), new Vector2(230f, 0f),
            Color.Parse("#EF9A9A"), Color.Parse("#E53935"), Color.White, OnYoutubeClicked, 22f);

        // The version a player reports with a problem, bottom right.
        UIText version = Label(screen, "Version", "", 18f, Color.White.WithAlpha(0.7f), new Vector2(200f, 30f));
        version.GetComponent<RectLayout>()!.Place(new Vector2(1f, 0f), new Vector2(200f, 30f), new Vector2(-120f, 30f));
        version.Object.AddComponent<VisibleVersionNumber>();

        // The older main screen, by its legacy id.
        TextButton(screen, "ClassicMainMenu", "settings_classic_main_menu", new Vector2(0f, 0f), new Vector2(200f, 52f), new Vector2(130f, 50f),
            Color.Parse("#A5D6A7"), Color.Parse("#43A047"), Ink, () => { }, 22f).AddComponent<MenuButton>().targetMenu = Menus.Main;

        TextButton(screen, "Back", "back", new Vector2(0f, 1f), new Vector2(150f, 60f), new Vector2(100f, -52f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink, () => { }, 24f)
            .AddComponent<AsyncMenuButton>().closeOnClick = true;
    }
}
