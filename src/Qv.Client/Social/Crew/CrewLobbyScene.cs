using System.Numerics;
using Qv.Client.Screens;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>The crew menus of the lobby: finding or founding a crew, and the player's own crew.</summary>
public enum CrewMenuID
{
    JoinCrewScreen = 0,
    CrewGroundsScreen = 1,
}

/// <summary>The scene "CrewLobby": its two menus over the crew's background fight, and the windows over them.</summary>
public static class CrewLobbyScene
{
    public const string Name = "CrewLobby";

    /// <summary>Every window of the lobby, as the scene made them.</summary>
    public sealed record Windows(
        CrewLobbyManager Manager,
        CrewMenuController Controller,
        CrewMenu JoinMenu,
        CrewGroundsMenu Grounds,
        AvailableCrewsViewController AvailableCrews,
        CreateCrewForm Form,
        SearchTagsDialog Tags,
        CrewDetailsController Details,
        CrewDetailsView OwnDetails,
        CrewMembersView Members,
        PlayerInfoController PlayerInfo,
        CrewInviteEditorController Invite,
        LoadingScreenController Loading,
        ConfirmationDialog Confirmation,
        Leaderboards.CrewLeaderboardController Boards);

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, scene => Build(scene));
    }

    public static Windows Build(Scene scene, bool backgroundFight = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject canvas;
        if (backgroundFight)
        {
            MenuScene.Enter(scene);
            Camera camera = MenuScene.CreateCamera(scene);
            MenuScene.AddBackgroundMatch<CrewBackgroundScene>(scene, camera);
            canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
        }
        else
        {
            // A lobby with no fight behind (tests): its canvas alone.
            canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
        }
        SceneObject root = Fill(canvas, "CrewLobby");
        var controller = root.AddComponent<CrewMenuController>();
        var manager = root.AddComponent<CrewLobbyManager>();
        manager._menuController = controller;

        SceneObject header = Node(root, "Header", new Vector2(0.5f, 1f), new Vector2(1280f, 72f), Vector2.Zero, new Vector2(0.5f, 1f));
        Image(header, Panel(Ink.WithAlpha(0.85f), 0f, Gold.WithAlpha(0.6f), 2f), Color.White);
        Label(header, "Title", Text("crew_lobby_title"), 36f, Gold, new Vector2(420f, 56f));
        SceneObject back = TextButton(header, "Back", "back", new Vector2(0f, 0.5f), new Vector2(140f, 52f), new Vector2(90f, 0f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, () => { }, 24f);
        back.AddComponent<CrewLobbyBackButton>();
        back.GetComponent<Button>()!.Clicked += back.GetComponent<CrewLobbyBackButton>()!.GoBack;
        manager._noSession = Label(root, "NoSession", Text("crew_no_session_label"), 30f, CrewUI.SoftText, new Vector2(800f, 60f));

        // The menus first, then the windows over them, in the order they can stack.
        SceneObject body = Node(root, "Menus", new Vector2(0.5f, 0.5f), new Vector2(1280f, 648f), new Vector2(0f, -36f), new Vector2(0.5f, 0.5f));
        CrewMenu join = CrewMenu.Build(body);
        CrewGroundsMenu grounds = CrewGroundsMenu.Build(body);
        ConfirmationDialog confirmation = ConfirmationDialog.Build(scene.World, "CrewConfirmation", 50);
        confirmation._buttonStyles.Add(new ConfirmationButtonStyleEntry { _style = ConfirmationButtonStyle.Red, _upState = Pill(Color.Parse("#EF9A9A"), Color.Parse("#C62828"), Ink) });
        confirmation._buttonStyles.Add(new ConfirmationButtonStyleEntry { _style = ConfirmationButtonStyle.Default, _upState = Pill(Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink) });

        SceneObject windows = Fill(root, "Windows");
        // The loading overlay and the tag picker sit over every window that opens them.
        SceneObject lower = Fill(windows, "Lower");
        SceneObject upper = Fill(windows, "Upper");
        PlayerInfoController playerInfo = PlayerInfoController.Build(upper, confirmation);
        SearchTagsDialog tags = SearchTagsDialog.Build(upper);
        LoadingScreenController loading = LoadingScreenController.Build(upper);

        AvailableCrewsViewController available = AvailableCrewsViewController.Build(lower, tags, loading);
        CrewDetailsController details = CrewDetailsController.Build(lower, loading, playerInfo);
        CrewMembersView members = CrewMembersView.Build(lower, playerInfo);
        CrewInviteEditorController invite = CrewInviteEditorController.Build(lower, loading);
        CreateCrewForm form = CreateCrewForm.Build(lower, tags, loading, EditCrewEmblemForm.Build(upper));
        CrewDetailsView own = CrewDetailsView.Build(lower, confirmation, form, invite);
        Leaderboards.CrewLeaderboardController boards = Leaderboards.CrewLeaderboardController.Build(lower, available, details);
        // A crew picked on the board opens its details over the board.
        boards.Transform.SetSiblingIndex(0);
        // The invite editor and the edit form open over the own crew's details.
        invite.Transform.SetAsLastSibling();
        form.Transform.SetAsLastSibling();

        join._createCrewForm = form;
        join._availableCrews = available;
        join._crewDetailsController = details;
        grounds._crewDetailsView = own;
        grounds._crewDetailsController = details;
        grounds._crewMembersView = members;
        join._leaderboard = boards;
        grounds._leaderboard = boards;
        return new Windows(manager, controller, join, grounds, available, form, tags, details, own, members, playerInfo, invite, loading, confirmation, boards);
    }
}

/// <summary>The lobby's back button: back to the menu scene, whatever is open.</summary>
public sealed class CrewLobbyBackButton : Component
{
    public void GoBack() => AsyncMenuHandler.LoadMenuScene(World);
}
