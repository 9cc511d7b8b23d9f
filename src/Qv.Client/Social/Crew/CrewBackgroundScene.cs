using Qv.Backend.Crew;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match.Background;
using Qv.Client.UI;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;

namespace Qv.Client.Social.Crew;

/// <summary>
/// The crew lobby's background fight: the cars of the crew's members, two at a time, each with its
/// driver's name; the lists are rebuilt after every full round of spawns, so crew changes show.
/// </summary>
public sealed class CrewBackgroundScene : BackgroundScene
{
    /// <summary>The cars shown when the crew lists none: an egg-shaped car and a gift box, both with the biker helmet.</summary>
    public static readonly int[] DefaultCars = [112, 89];
    public const int DefaultHelmet = 1;

    string[] _memberNames = [];
    int _spawnCounter;
    int _currentPlayer1Index = -1;
    int _currentPlayer2Index = -1;
    bool _rebuildPending;
    readonly List<int> _candidates = new(GuildModelConstants.MaxNumMembers);

    public IReadOnlyList<string> MemberNames => _memberNames;

    public override bool CheckDefaults(LogicMenuType menu)
    {
        GetArena();
        GetCars();
        _maxSimultaneousCarsCount = 2;
        return true;
    }

    public void GetArena()
    {
        if (UserStateManager.TryGetPlayer(out PlayerModel? player) && player.GameConfig.CrewSettings.CrewLobbyArenaId is { } arena)
            _level = LegacyId.GetFor(arena);
    }

    public void GetCars()
    {
        var cars = new List<int>();
        var helmets = new List<int>();
        var names = new List<string>();
        if (CrewUI.TryGetCrew(out GuildClient client, out GuildModel crew) && UserStateManager.TryGetPlayer(out PlayerModel? player))
        {
            List<LogicCarId> deck = player.GameModes.GetBattleDeck(LogicGameMode.BattleArena);
            if (deck.Count > 0)
            {
                cars.Add(LegacyId.GetFor(deck[0]));
                helmets.Add(LegacyId.GetFor(player.GameModes.SelectedHelmet));
                names.Add(player.PlayerName ?? "");
            }
            foreach (GuildMember? member in crew.Members?.Values ?? [])
            {
                if (member == null || member.PlayerId == client.PlayerId || member.CarId == null)
                    continue;
                cars.Add(LegacyId.GetFor(member.CarId));
                helmets.Add(member.HelmetId != null ? LegacyId.GetFor(member.HelmetId) : DefaultHelmet);
                names.Add(NameOf(member));
            }
        }
        // Nobody's car to show (no crew, or a crew whose members list none): the two default cars, unnamed.
        if (cars.Count == 0)
        {
            foreach (int car in DefaultCars)
            {
                cars.Add(ShownCar(car));
                helmets.Add(DefaultHelmet);
                names.Add("");
            }
        }
        sceneCars = [.. cars];
        sceneHelmets = [.. helmets];
        _memberNames = [.. names];
    }

    // The leader's and deputies' names carry their role above them.
    static string NameOf(GuildMember member) => member.Role switch
    {
        GuildMemberRole.Leader or GuildMemberRole.MiddleTier => CrewUI.RoleName(member.Role) + "\n" + (member.DisplayName ?? ""),
        _ => member.DisplayName ?? "",
    };

    // A default car this build's content does not carry gives way to a catalogue car that it does.
    static int ShownCar(int car)
    {
        // Asked without a lookup that logs: the answer is the same on every rebuild of the fight.
        if (ResourceManagerMono.Instance is not { } resources || resources.CarContentInfo.ContainsKey(car))
            return car;
        int fallback = Array.IndexOf(DefaultCars, car) == 0 ? 1 : 19;
        return resources.CarContentInfo.ContainsKey(fallback) ? fallback : car;
    }

    public override string GetCarName(int index) =>
        index < 0 || index >= _memberNames.Length ? "" : _memberNames[index];

    /// <remarks>
    /// The lists are rebuilt at the start of the spawn after a full round, not at its end: the car
    /// being spawned is still read from the lists its index was drawn from.
    /// </remarks>
    public override void GetNextCarAndHelmet(int player, out int carIndex, out int helmetIndex)
    {
        if (_rebuildPending)
        {
            _rebuildPending = false;
            GetCars();
        }
        int count = sceneCars.Length;
        int index;
        if (count == 2)
            index = player - 1;
        else if (count == 1)
            index = 0;
        else if (count == 0)
            index = -1;
        else
        {
            int other = player == 1 ? _currentPlayer2Index : _currentPlayer1Index;
            _candidates.Clear();
            for (int i = 0; i < count; i++)
            {
                if (i != other)
                    _candidates.Add(i);
            }
            index = _candidates[Qv.Engine.GameRandom.Range(0, _candidates.Count)];
            if (player == 1)
                _currentPlayer1Index = index;
            else
                _currentPlayer2Index = index;
        }
        carIndex = helmetIndex = index;
        _spawnCounter++;
        if (_spawnCounter >= count)
        {
            _rebuildPending = true;
            _spawnCounter = 0;
        }
    }
}
