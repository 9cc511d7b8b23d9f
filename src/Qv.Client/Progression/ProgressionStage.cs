using System.Globalization;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Client.Screens;

namespace Qv.Client.Progression;

/// <summary>
/// What the progression scenes share: a camera and a canvas over the managers the game's assembly
/// made for them (opened first, the session starts as on the menu); and the short reward texts.
/// </summary>
public static class ProgressionStage
{
    public static SceneObject Build(Scene scene, Color background)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Until the start-up reads the save file, the session keeps its statistics in a fresh record.
        PlayerDataManager playerData = PlayerDataManager.Require();
        playerData.PlayerData ??= new Save.PlayerDataObject();
        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = MenuScene.CameraHalfHeight;
        camera.BackgroundColor = background;
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>The two-unit time left until <paramref name="target"/>, never negative.</summary>
    public static string TimeLeft(Qv.Shared.Values.MetaTime now, Qv.Shared.Values.MetaTime target)
    {
        if (target < now)
            target = now;
        return LocalizationManager.Instance?.GetLocalizedTimerShort(now, target) ?? LocalizationManager.GetCountdownTimer(target - now);
    }

    /// <summary>A reward row as a short line: "+amount kind" for each currency it gives.</summary>
    public static string RewardText(RewardData? reward)
    {
        if (reward == null)
            return "";
        var parts = new List<string>(2);
        void Add(int amount, string key)
        {
            if (amount > 0)
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"+{amount} {UIBuild.Text(key)}"));
        }
        Add(reward.Coins, "coins");
        Add(reward.Gems, "gems");
        Add(reward.Wrenches, "wrenches");
        Add(reward.BasicTickets, "tickets");
        Add(reward.Bolts, "reward_bolts");
        Add(reward.Tokens, "reward_tokens");
        Add(reward.BattlePassExperience, "reward_pass_experience");
        if (parts.Count == 0 && reward.GachaBoxIds is { Count: > 0 })
            parts.Add(UIBuild.Text("reward_loot_box"));
        return string.Join("  ", parts);
    }
}
