namespace Qv.Shared.Crew;

/// <summary>How players may join a crew.</summary>
public enum GuildJoinType
{
    Open = 0,
    InviteOnly = 1,
}

/// <summary>A member's rank; a smaller number is a higher rank.</summary>
public enum GuildMemberRole
{
    Leader = 0,
    MiddleTier = 1,
    LowTier = 2,
}

/// <summary>Where a crew stands in its life: set up, waiting for its first leader, running, closed.</summary>
public enum CrewLifecyclePhase
{
    WaitingForSetup = 0,
    WaitingForLeader = 1,
    Running = 2,
    Closed = 3,
}

/// <summary>The member flow whose role changes <see cref="GuildModel.ComputeRoleChangesForRoleEvent"/> computes.</summary>
public enum CrewMemberRoleEvent
{
    MemberAdd = 0,
    MemberRemove = 1,
    MemberEdit = 2,
}

/// <summary>How an invitation reaches the invited player.</summary>
public enum CrewInviteType
{
    InviteCode = 0,
}

/// <summary>Why member player data is applied: a member joining, or a member's data changing.</summary>
public enum CrewMemberPlayerDataUpdateKind
{
    NewMember = 0,
    UpdateMember = 1,
}

/// <summary>A search tag a crew shows; the value 10 has no tag.</summary>
public enum GuildSearchTag
{
    Action = 0,
    BeakPerformance = 1,
    Beginners = 2,
    Bling = 3,
    Casual = 4,
    Chill = 5,
    Classic = 6,
    Club = 7,
    Collaboration = 8,
    Competitive = 9,
    Cows = 11,
    Crazy = 12,
    Dog = 13,
    Easy = 14,
    EveryoneWelcome = 15,
    Experienced = 16,
    Fabulous = 17,
    Fashionable = 18,
    Friends = 19,
    FunnyReplays = 20,
    Gorilla = 21,
    Hardcore = 22,
    HighTrophies = 23,
    Jokes = 24,
    King = 25,
    Leader = 26,
    Leaderboard = 27,
    Legendary = 28,
    LowTrophies = 29,
    Luxorious = 30,
    Master = 31,
    Memes = 32,
    Party = 33,
    Penguins = 34,
    ProPass = 35,
    RewardChasers = 36,
    Robots = 37,
    Social = 38,
    ThrashTalk = 39,
    Top = 40,
    VIP = 41,
    Zuz = 42,
}

/// <summary>The kinds of crew feed messages: events the rules announce, then what members post.</summary>
public enum FeedMessageType
{
    LevelUp = 0,
    JoinedGuild = 1,
    LeftGuild = 2,
    SentMemberQuest = 3,
    UnlockedCar = 4,
    UnlockedHelmet = 5,
    UnlockedArena = 6,
    FinishedDailyStunts = 7,
    PromotedToLeader = 8,
    PromotedToDeputy = 9,
    DemotedToMember = 10,
    KickedFromGuild = 11,
    CompletedRoadTripMission = 12,
    CarReachedTrophyRank = 13,
    FinishedAssignedQuest = 14,
    CompletedQuest = 15,
    CompletedProPass = 16,
    ReachedMaxLevelCar = 17,
    ReachedRiftMilestone = 18,
    ClaimedRiftReward = 19,
    HasCars = 20,
    HasHelmets = 21,
    PlayedForTime = 22,
    BoughtProPass = 23,
    EmojiMessage = 24,
    StickerMessage = 25,
    ShoutMessage = 26,
    SpecialMessage = 27,
    ComposedMessage = 28,
}
