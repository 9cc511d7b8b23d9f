using System.Numerics;
using Qv.Backend.Crew;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>The crew menus of the lobby: finding or founding a crew, and the player's own crew.</summary>
public enum CrewMenuID
{
    JoinCrewScreen = 0,
    CrewGroundsScreen = 1,
}

/// <summary>The scene "CrewLobby" and its smoke scene with the create form open.</summary>
public static class CrewLobbyScene
{
    public const string Name = "CrewLobby";
    public const string CreateDemoScene = "CrewCreateDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, scene => Build(scene));
        registry.Register(CreateDemoScene, scene => Build(scene).OpenFormOnStart = true);
    }

    public static CrewLobbyManager Build(Scene scene)
    {
        SceneObject canvas = Progression.ProgressionStage.Build(scene, Color.Parse("#0E1630"));
        SceneObject root = Fill(canvas, "CrewLobby");
        Image(root, Sprite.Rectangle(1f, 1f, Color.Parse("#243B7A"), 0f) with { GradientEnd = Color.Parse("#0B1226") }, Color.White, raycast: true);
        return root.AddComponent<CrewLobbyManager>();
    }
}
