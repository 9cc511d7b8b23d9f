/*
 * Plays short JSON sequences on a headless host and checks where the play head lands, what the
 * tracks do to objects and speed, and what a parse error says. Player parses the JSON into a
 * SequencePlayer on a new object. A test then calls Play and moves time either by stepping the
 * host in frames of 0.02 s or by setting time and calling Evaluate. Taps go through _backend,
 * which the InputSystem from the constructor reads.
 */
using Qv.Engine.Input;
using Qv.Engine.Scenes;
using Qv.Engine.Tests.Input;
using Qv.Engine.Time;

namespace Qv.Engine.Tests.Time;

public sealed class SequencerTests : IDisposable
{
    const float Frame = 1f / 50f;

    readonly HeadlessHost _host = new(Frame);
    readonly HeadlessInputBackend _backend = new();

    public SequencerTests()
    {
        GameState.Reset();
        _host.World.AddSystem(new InputSystem(_backend, _host.World.Clock, TestBindings.Axes, TestBindings.Buttons));
    }

    public void Dispose() => _host.Dispose();

    SequencePlayer Player(string json)
    {
        SceneObject o = _host.World.CreateObject("Director");
        SequencePlayer player = o.AddComponent<SequencePlayer>();
        player.Sequence = Sequence.Parse(json, "test");
        return player;
    }

    [Fact]
    public void An_activation_track_shows_its_object_during_its_clip_and_reverts_when_the_sequence_ends()
    {
        SequencePlayer player = Player("""
            { "duration": 2, "tracks": [ { "type": "ActivationTrack", "binding": "Versus", "clips": [ { "start": 0.5, "duration": 1 } ] } ] }
            """);
        // The name must match the track's binding. The clip runs from 0.5 to 1.5, and the steps
        // below stop at 0.3, 0.8, 1.7 and 2.2 s: before it, inside it, after it, and past the
        // sequence's end at 2.
        SceneObject versus = _host.World.CreateObject("Versus", player.Transform);
        versus.SetActive(false);
        int stops = 0;
        player.Stopped += _ => stops++;
        player.Play();

        _host.StepSeconds(0.3);
        Assert.False(versus.ActiveSelf);
        _host.StepSeconds(0.5);
        Assert.True(versus.ActiveSelf);
        _host.StepSeconds(0.9);
        Assert.False(versus.ActiveSelf);
        _host.StepSeconds(0.5);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, stops);
        Assert.Equal(0.0, player.time);
    }

    [Fact]
    public void A_jump_to_its_own_start_that_always_fires_holds_the_play_head()
    {
        SequencePlayer player = Player("""
            { "duration": 5, "tracks": [ { "type": "TimeMachineTrack", "clips": [
                { "start": 1, "duration": 1, "action": "JumpToClipStart", "condition": "Always" } ] } ] }
            """);
        player.Play();
        // A free play head would reach 3. Here each entry into the clip at 1 sends it back to 1,
        // so it stays within one frame of that.
        _host.StepSeconds(3.0);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.time, 1.0, 1.0 + Frame);
    }

    /// <summary>
    /// Two markers share the label, so the landing point tells which one was picked: 0.5 for the
    /// first, 0.8 for the second. The jump clip covers 1.5 to 2.
    /// </summary>
    const string TapLoop = """
        { "duration": 4, "tracks": [ { "type": "TimeMachineTrack", "clips": [
            { "start": 0.5, "duration": 0.1, "action": "Marker", "markerLabel": "loop" },
            { "start": 0.8, "duration": 0.1, "action": "Marker", "markerLabel": "loop" },
            { "start": 1.5, "duration": 0.5, "action": "JumpToMarker", "condition": "OnClick", "markerToJumpTo": "loop" } ] } ] }
        """;

    [Fact]
    public void A_tap_jump_passes_untapped_and_jumps_once_per_press_to_the_first_marker_of_that_label()
    {
        SequencePlayer player = Player(TapLoop);
        player.Play();
        _host.StepSeconds(2.2);
        Assert.InRange(player.time, 2.1, 2.3);

        player.Stop();
        player.Play();
        // Stop has rewound the head to 0, so the press comes at about 1.6, inside the jump clip.
        _host.StepSeconds(1.6);
        _backend.PressPointer();
        _host.StepFrame();
        Assert.InRange(player.time, 0.5, 0.5 + Frame);
        // Still held when the play head comes back into the jump clip: no second jump.
        _host.StepSeconds(1.2);
        Assert.InRange(player.time, 1.6, 1.8);
        // The head is near 1.7. Release and press take a frame each, so it is still inside the
        // clip at about 1.74 when the new press counts.
        _backend.ReleasePointer();
        _host.StepFrame();
        _backend.PressPointer();
        _host.StepFrame();
        Assert.InRange(player.time, 0.5, 0.5 + Frame);
    }

    const string Slowed = """
        { "duration": 4, "tracks": [ { "type": "TimeMultiplierTrack", "clips": [
            { "start": 0, "duration": 2, "timeMultiplier": 2 },
            { "start": 1, "duration": 2, "timeMultiplier": 0.5 } ] } ] }
        """;

    /// <summary>
    /// The clips overlap from 1 to 2, so 1.5 is halfway through the fade: 0.5 * 2 + 0.5 * 0.5 =
    /// 1.25. At 3.5 no clip applies and the speed is 1.
    /// </summary>
    [Theory]
    [InlineData(0.5, 2.0)]
    [InlineData(1.5, 1.25)]
    [InlineData(2.5, 0.5)]
    [InlineData(3.5, 1.0)]
    public void Multiplier_clips_set_the_speed_and_cross_fade_where_they_overlap(double at, double speed)
    {
        SequencePlayer player = Player(Slowed);
        player.Play();
        // Starting from the slowed part makes the 3.5 case prove that the speed goes back to 1,
        // not just that it began there.
        player.time = 2.5;
        player.Evaluate();
        player.time = at;
        player.Evaluate();
        Assert.Equal(speed, player.Graph!.Root.Speed, 4);
    }

    [Fact]
    public void Stopping_in_a_slowed_part_restores_speed_one()
    {
        SequencePlayer player = Player(Slowed);
        player.Play();
        _host.StepSeconds(1.0);
        player.time = 2.5;
        player.Evaluate();
        // Stop clears player.Graph, so the graph is held here to read its speed afterwards.
        SequenceGraph graph = player.Graph!;
        Assert.Equal(0.5, graph.Root.Speed, 4);
        player.Stop();
        Assert.Equal(1.0, graph.Root.Speed);
        Assert.Null(player.Graph);
    }

    [Fact]
    public void The_speed_scales_how_fast_the_play_head_moves()
    {
        SequencePlayer player = Player("""
            { "duration": 10, "tracks": [ { "type": "TimeMultiplierTrack", "clips": [ { "start": 0, "duration": 10, "timeMultiplier": 0.5 } ] } ] }
            """);
        player.Play();
        // 2 s at half speed moves the head by 1, about 0.01 a frame.
        _host.StepSeconds(2.0);
        Assert.InRange(player.time, 0.95, 1.05);
    }

    /// <summary>
    /// The rows are an unknown track type, an unknown clip key and a track without a type. The name
    /// given to Parse must appear in the message as well.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": [ { "type": "NoSuchTrack" } ] }""", "NoSuchTrack")]
    [InlineData("""{ "tracks": [ { "type": "TimeMachineTrack", "clips": [ { "start": 0, "speed": 3 } ] } ] }""", "speed")]
    [InlineData("""{ "tracks": [ { "clips": [] } ] }""", "names no type")]
    public void Bad_sequence_files_name_what_is_wrong(string json, string expected)
    {
        FormatException e = Assert.Throws<FormatException>(() => Sequence.Parse(json, "bad"));
        Assert.Contains(expected, e.Message);
        Assert.Contains("bad", e.Message);
    }
}
