using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Screens.Raid;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Raid;

/// <summary>The lobby's scrolling picker: a slot's quick-pick control opens it, and its carousel's taps fill that slot.</summary>
public sealed class RaidCarSelectorTests : IDisposable
{
    readonly ClassicWorld _world = new();

    public RaidCarSelectorTests() => RaidWorld.OpenMenu(_world);

    public void Dispose() => _world.Dispose();

    static CarContentInfoScriptable Car(int id) => ResourceManagerMono.Instance!.GetCarContentInfo(id)!;

    RaidBossMenu LobbyWithTwoCars()
    {
        RaidWorld.TakePeekTickets();
        RaidBossMenu lobby = RaidWorld.OpenLobby(_world);
        for (int i = 0; i < 4; i++)
            lobby._carButtons[i].SetCar(i < 2 ? Car(RaidWorld.Team[i]) : null, false);
        return lobby;
    }

    DualCarSelectionScrollViewItem Entry(CarSelector selector, int carId)
    {
        DualCarScrollView scroll = selector._carScroll!;
        int index = scroll.Records.ToList().FindIndex(r => r.ID == carId);
        Assert.True(index >= 0, "car " + carId + " is not in the carousel");
        scroll.GoToItem(index / 2);
        _world.Host.StepSeconds(1.0);
        var items = new List<DualCarSelectionScrollViewItem>();
        scroll.Object.GetComponentsInChildren(items, includeInactive: false);
        return items.Single(item => item.objectId == carId);
    }

    [Fact]
    public void A_slot_opens_the_picker_on_its_car_and_a_tap_fills_the_slot_being_edited()
    {
        RaidBossMenu lobby = LobbyWithTwoCars();
        CarSelector selector = lobby._carSelector!;
        Assert.False(selector.IsOpen);

        // On a filled slot: the car stands in the preview, named, and the carousel marks it.
        lobby._carButtons[0].OnClickQuickPick();
        _world.Host.StepFrames(3);
        Assert.Same(selector, CarSelector.Instance);
        Assert.True(selector.IsOpen);
        Assert.NotNull(selector._carPreview!.Car);
        Assert.Equal(UIBuild.Text(Car(19).LocalizationKey), selector._carName!.Text);
        Assert.Equal(19, DualCarSelectionScrollViewItem.SelectedItem?.objectId);

        // On an empty slot the preview is empty; a tap on the carousel's car 5 puts it in that slot and the save.
        lobby._carButtons[2].OnClickQuickPick();
        Assert.Null(selector._carPreview.Car);
        Assert.Same(lobby._carButtons[2], selector.Target);
        Entry(selector, 5).OnClick();
        Assert.Equal(5, lobby.CarAt(2));
        Assert.Equal([19, 1, 5, 0], PlayerDataManager.Require().GetBossCars());
        Assert.NotNull(selector._carPreview.Car);
        Assert.Equal(UIBuild.Text(Car(5).LocalizationKey), selector._carName.Text);

        // Back closes the picker before it leaves the lobby.
        Assert.True(lobby.OnClickBackButtonClick());
        Assert.False(selector.IsOpen);
        Assert.Null(selector.Target);
        Assert.Null(selector._carPreview.Car);
        Assert.IsType<RaidBossMenu>(AsyncMenuHandler.Instance!.CurrentMenu);
    }

    [Fact]
    public void A_car_already_in_the_team_or_locked_is_refused_and_random_takes_an_owned_car_not_in_the_team()
    {
        RaidBossMenu lobby = LobbyWithTwoCars();
        CarSelector selector = lobby._carSelector!;
        lobby._carButtons[3].OnClickQuickPick();
        int locked = ResourceManagerMono.Instance!.CarContentInfoArray
            .First(car => car is { IsOwned: false, GameAvailibility: not UnlockedBy.None })!.ID;

        foreach (int refused in new[] { 19, 1, locked })
        {
            selector.SetCar(refused);
            Assert.Equal(0, lobby.CarAt(3));
        }
        Assert.Equal([19, 1, 0, 0], PlayerDataManager.Require().GetBossCars());

        // The timed survival's picker takes repeats.
        selector._timeAttackSelect = true;
        selector.SetCar(19);
        Assert.Equal(19, lobby.CarAt(3));
        selector._timeAttackSelect = false;

        // Random: an owned car that is not in the team.
        int[] owned = [.. ResourceManagerMono.Instance!.CarContentInfoArray.Where(car => car is { IsOwned: true }).Select(car => car!.ID)];
        selector.SetCar(0);
        int picked = lobby.CarAt(3);
        Assert.Contains(picked, owned);
        Assert.DoesNotContain(picked, new[] { 19, 1 });
    }
}
