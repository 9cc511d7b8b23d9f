/*
 * Runs promo codes through the store, the server's check and a live client session, then through
 * the operator's command line. A code is saved straight into the store, and a client's request
 * only validates it. The use is recorded when the client claims a granted reward row, so a
 * validated but unclaimed code stays free. A refused or altered claim shows up as a mismatch on
 * the client, while the server's session model shows what was really paid. End dates are taken
 * from the fixture's clock, so tests expire codes by advancing it.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>Promotional codes: the server's checks, the one grant per reward row they allow, and the operator's command.</summary>
public sealed class PromoCodeTests : ShippedServerTest
{
    /// <summary>
    /// A player other than the one tested, needed to fill a code's limit without marking the tested
    /// player as a user of it.
    /// </summary>
    static readonly EntityId Other = EntityId.FromRaw(0x00000000_0000_0777);

    IServerStore Store => _server.Server.Store;

    static RewardData Row(string id) => ShippedConfig.Config.RewardData[RewardId.Parse(id)];

    /// <summary>
    /// Rewards are split on commas into row ids and saved without a check against the
    /// configuration, so a code can name a row that does not exist. The default life is 86,400,000
    /// ms, one day from the clock's present time.
    /// </summary>
    void AddCode(string code, string rewards, int maxUses = 10, long lastsMs = 86_400_000) =>
        Store.SavePromoCode(new StoredPromoCode(code, rewards.Split(','), maxUses, (_clock.Now + MetaDuration.FromMilliseconds(lastsMs)).MillisecondsSinceEpoch));

    [Theory]
    [InlineData("", PromoCodeResultCode.EMPTY_CODE)]
    [InlineData("   ", PromoCodeResultCode.EMPTY_CODE)]
    [InlineData("NOSUCH", PromoCodeResultCode.INVALID)]
    [InlineData("WELCOME' OR '1'='1", PromoCodeResultCode.INVALID)]
    [InlineData(" welcome ", PromoCodeResultCode.VALID)]
    [InlineData("OVER", PromoCodeResultCode.PROMO_OVER)]
    [InlineData("MINE", PromoCodeResultCode.ALREADY_USED)]
    [InlineData("FULL", PromoCodeResultCode.MAX_USES_REACHED)]
    public void A_typed_code_is_answered_with_its_result(string typed, PromoCodeResultCode expected)
    {
        // Must differ from Other, or the full code would already be used by this player and its
        // case would no longer test the limit alone.
        EntityId player = EntityId.FromRaw(0x00000000_0000_0123);
        AddCode("WELCOME", "reward_coins_small");
        // Ends 1000 ms from now, and the clock is advanced by 1000 before the check, so a code is
        // already over at its end time and not only after it.
        AddCode("OVER", "reward_coins_small", lastsMs: 1000);
        AddCode("MINE", "reward_coins_small");
        AddCode("FULL", "reward_coins_small", maxUses: 1);
        // The store takes the limit as an argument, so the caller passes the code's own: 10 is the
        // default of AddCode, and the single use of FULL is passed as 1.
        Assert.Equal(PromoCodeMark.Marked, Store.TryMarkPromoCodeUsed("MINE", player, 10));
        Assert.Equal(PromoCodeMark.Marked, Store.TryMarkPromoCodeUsed("FULL", Other, 1));
        _clock.Advance(1000);

        // The typed text goes in as it was entered. The padded lower-case " welcome " must find
        // WELCOME, while blanks alone count as an empty code and not as an unknown one.
        PromoCodeResultCode result = _server.Server.PromoCodes.Check(player, typed, _clock.Now, out StoredPromoCode? valid);

        Assert.Equal(expected, result);
        // The stored code is handed out only with VALID; a code that was found but is over, used
        // or full comes back as null.
        Assert.Equal(expected == PromoCodeResultCode.VALID, valid != null);
    }

    [Fact]
    public void A_use_is_marked_once_per_player_and_counted_against_the_limit_across_a_reopened_store()
    {
        AddCode("TWO", "reward_coins_small", maxUses: 2);
        EntityId first = EntityId.FromRaw(1), second = EntityId.FromRaw(2), third = EntityId.FromRaw(3);
        Assert.Equal(PromoCodeMark.Marked, Store.TryMarkPromoCodeUsed("TWO", first, 2));
        // A repeated mark must not count as a use. If it did, the count would reach 2 here and the
        // second player's mark below would be refused.
        Assert.Equal(PromoCodeMark.AlreadyUsed, Store.TryMarkPromoCodeUsed("TWO", first, 2));
        Assert.Equal(PromoCodeMark.Marked, Store.TryMarkPromoCodeUsed("TWO", second, 2));
        // The running server gives up its store before the same folder is opened again, so the
        // answers below come from what was written to disk.
        _server.Server.Dispose();

        using SqliteServerStore reopened = SqliteServerStore.Open(_folder);
        // Two of two uses survived the reopening, so a third player is turned away.
        Assert.Equal(PromoCodeMark.MaxUsesReached, reopened.TryMarkPromoCodeUsed("TWO", third, 2));
        // The limit is reached as well, but a player's own earlier use is reported ahead of it.
        Assert.Equal(PromoCodeMark.AlreadyUsed, reopened.CheckPromoCodeUse("TWO", second, 2));
        Assert.Equal(["reward_coins_small"], reopened.LoadPromoCode("TWO")!.RewardIds);
    }

    TestClient Connect(TransportKind kind, List<PromoCodeResponse> answers)
    {
        TestClient client = NewClient(kind);
        // The handler is registered before connecting and appends to the caller's list, so the
        // same list must be handed to Redeem, which watches it grow.
        client.Dispatcher.AddHandler<PromoCodeResponse>(answers.Add);
        client.ConnectAndWaitForSession();
        return client;
    }

    static PromoCodeResponse Redeem(TestClient client, List<PromoCodeResponse> answers, string code)
    {
        // The count before sending tells a new answer from earlier ones and also numbers the
        // request: the first gets id 1, the second id 2. It works for one request in flight at a
        // time.
        int count = answers.Count;
        client.Connection.SendMessage(new PromoCodeRequest { RequestId = count + 1, Code = code });
        client.FramesUntil(() => answers.Count > count, "the promo code's answer");
        return answers[^1];
    }

    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public void A_valid_code_grants_its_known_reward_once_and_is_then_used(TransportKind kind)
    {
        // The second reward was taken out of the configuration after the code was made.
        AddCode("SPRING", "reward_coins_small,reward_gone");
        var answers = new List<PromoCodeResponse>();
        TestClient client = Connect(kind, answers);
        // Read before the claim, as the base for the 1000 coins that the row pays.
        int coins = client.Model.Inventory.NumCoins;

        PromoCodeResponse answer = Redeem(client, answers, "spring");
        Assert.Equal(PromoCodeResultCode.VALID, answer.Result);
        // The answer carries the code as stored, not as typed.
        Assert.Equal("SPRING", answer.PromoCode);
        // Validation returns the ids saved with the code, including the one that has no row any
        // more; only the known one can be claimed.
        Assert.Equal(["reward_coins_small", "reward_gone"], answer.Rewards);

        // The answer itself pays nothing. The client claims the row with an ordinary action, which
        // the server allows because the code was validated in this session.
        client.Context!.ExecuteAction(new ClaimRewardDebugAction(Row("reward_coins_small")));
        client.Settle();
        Assert.Null(client.Mismatch);
        Assert.Equal(coins + 1000, _server.Server.GetSessionModel(client.Connection.PlayerId)!.Inventory.NumCoins);
        // The use is recorded by now, which makes the second redeeming below answer ALREADY_USED.
        Assert.Equal(PromoCodeMark.AlreadyUsed, Store.CheckPromoCodeUse("SPRING", client.Connection.PlayerId, 10));

        Assert.Equal(PromoCodeResultCode.ALREADY_USED, Redeem(client, answers, "SPRING").Result);
        // The row is granted once: claiming it again is refused.
        client.Context!.ExecuteAction(new ClaimRewardDebugAction(Row("reward_coins_small")));
        // A refusal reaches the client as a mismatch, so the balance is then read from the
        // server's model and not from the client's.
        client.FramesUntil(() => client.Mismatch != null, "the server's refusal", msPerFrame: 0);
        Assert.Equal(coins + 1000, _server.Server.GetSessionModel(client.Connection.PlayerId)!.Inventory.NumCoins);
    }

    [Fact]
    public void A_reward_row_the_validated_code_does_not_grant_is_refused()
    {
        AddCode("COINS", "reward_coins_small");
        var answers = new List<PromoCodeResponse>();
        TestClient client = Connect(TransportKind.InProcess, answers);
        int gems = client.Model.Inventory.NumGems;
        Assert.Equal(PromoCodeResultCode.VALID, Redeem(client, answers, "COINS").Result);

        // The row exists in the configuration, but the validated code names only the coins row.
        client.Context!.ExecuteAction(new ClaimRewardDebugAction(Row("reward_gems_large")));
        client.FramesUntil(() => client.Mismatch != null, "the server's refusal", msPerFrame: 0);

        Assert.Equal(gems, _server.Server.GetSessionModel(client.Connection.PlayerId)!.Inventory.NumGems);
        // Nothing was granted, so the code stays unused.
        Assert.Equal(PromoCodeMark.Marked, Store.CheckPromoCodeUse("COINS", client.Connection.PlayerId, 10));
    }

    [Fact]
    public void A_forged_row_under_a_validated_reward_id_grants_the_configured_row_only()
    {
        AddCode("COINS", "reward_coins_small");
        var answers = new List<PromoCodeResponse>();
        TestClient client = Connect(TransportKind.InProcess, answers);
        int gems = client.Model.Inventory.NumGems;
        Redeem(client, answers, "COINS");

        // Carries the id the code allows but contents of its own. The client applies these 99,999
        // gems while the server looks up the configured row by id, so the two models part and the
        // checksums differ.
        var forged = new RewardData { RewardId = RewardId.Parse("reward_coins_small"), Gems = 99_999 };
        client.Context!.ExecuteAction(new ClaimRewardDebugAction(forged));
        client.FramesUntil(() => client.Mismatch != null, "the checksum mismatch", msPerFrame: 0);

        Assert.Equal(gems, _server.Server.GetSessionModel(client.Connection.PlayerId)!.Inventory.NumGems);
    }

    /// <summary>
    /// Arguments are the code, comma-separated reward ids, the number of uses and then the days.
    /// Each case breaks one of them: an unknown reward, 0 uses, -1 days and a code with a forbidden
    /// character.
    /// </summary>
    [Theory]
    [InlineData("promo gift reward_coins_small,reward_gone 5", "No reward \"reward_gone\"")]
    [InlineData("promo gift reward_coins_small 0", "not a number of uses")]
    [InlineData("promo gift reward_coins_small 5 -1", "not a number of days")]
    [InlineData("promo g!ft reward_coins_small 5", "cannot be a code")]
    public void The_operator_command_refuses_a_bad_code_with_a_reason(string line, string reason)
    {
        var log = new List<string>();
        // True is returned for a refused command too; the failure is told only through the log.
        Assert.True(Program.RunCommand(_server.Server, line, log.Add));
        Assert.Contains(log, l => l.Contains(reason, StringComparison.Ordinal));
        // Codes are stored in upper case, so a code entered as "gift" would be found under GIFT.
        Assert.Null(Store.LoadPromoCode("GIFT"));
    }

    [Fact]
    public void The_operator_command_adds_a_code_for_the_days_given()
    {
        Assert.True(Program.RunCommand(_server.Server, "promo Gift reward_coins_small,reward_gems_large 5 2", _ => { }));

        StoredPromoCode code = Store.LoadPromoCode("GIFT")!;
        Assert.Equal(["reward_coins_small", "reward_gems_large"], code.RewardIds);
        Assert.Equal(5, code.MaxUses);
        // Exact equality holds because the test clock does not move between the command and this
        // line.
        Assert.Equal((_clock.Now + MetaDuration.FromDays(2)).MillisecondsSinceEpoch, code.EndsAtMs);
    }
}
