using Qv.Bench.Arena;
using Qv.Bench.Crew;
using Qv.Bench.Match;
using Qv.Bench.Physics;
using Qv.Bench.Rendering;
using Qv.Bench.Saga;
using Qv.Bench.Serialization;
using Qv.Bench.Server;
using Qv.Bench.Soak;
using Qv.Bench.Startup;
using Qv.Bench.UI;

namespace Qv.Bench;

/// <summary>The plain runs this program takes by name, beside the benchmarks: <c>dotnet Qv.Bench.dll NAME [arguments]</c>.</summary>
static class Probes
{
    public static readonly Probe[] All =
    [
        // Our physics layer against the physics engine in real matches.
        Probe.Of("physics-share", MatchPhysicsShare.Usage, MatchPhysicsShare.Parse, MatchPhysicsShare.Run),
        // The whole-match soak.
        Probe.Of("soak", ClassicSoak.Usage, ClassicSoak.Parse, ClassicSoak.Run),
        // The soak in fresh processes under each shipped host's runtime settings.
        Probe.Of("host-soak", HostSoak.Usage, HostSoak.Parse, HostSoak.Run),
        // The first configuration import by phase, in fresh processes.
        Probe.Of("first-import", FirstImportProbe.Usage, FirstImportProbe.Parse, FirstImportProbe.Run),
        // The content records' first read, in fresh processes, for each build given.
        Probe.Of("content-read", ContentReadProbe.Usage, ContentReadProbe.Parse, ContentReadProbe.Run),
        // A cold start by phase, in fresh game processes (needs a display).
        Probe.Of("start-trace", StartTraceProbe.Usage, StartTraceProbe.Parse, StartTraceProbe.Run),
        // Whole frames of one scene in a window, timed, with the area they draw (needs a display).
        Probe.Of("frame-fill", FrameFillProbe.Usage, FrameFillProbe.Parse, FrameFillProbe.Run),
        // The window's own cost under software GL: one full-screen opaque rectangle a frame, one more layer of each kind, many small draws or triangles (needs a display).
        Probe.Of("frame-floor", FrameFloorProbe.Usage, FrameFloorProbe.Parse, FrameFloorProbe.Run),
        // Every menu scene's frame-fill in fresh processes, as one table (needs a display).
        Probe.Of("frame-table", FrameTableProbe.Usage, FrameTableProbe.Parse, FrameTableProbe.Run),
        // The older-save readers against mutated inputs.
        Probe.Of("legacy-save-fuzz", LegacySaveFuzz.Usage, LegacySaveFuzz.Parse, LegacySaveFuzz.Run),
        // The classic and king-of-the-hill frames in one plain process, for interleaved and profiled runs.
        Probe.Of("match-frames", MatchFrameProbe.Usage, MatchFrameProbe.Parse, MatchFrameProbe.Run),
        // What the classic and king-of-the-hill frames draw, by kind and object, with the vertices each can need.
        Probe.Of("draw-census", DrawCensus.Usage, DrawCensus.Parse, DrawCensus.Run),
        // The classic frame and the six-car king-of-the-hill frame drawn in a window, with their ratio (needs a display).
        Probe.Of("koth-ratio", KothRatioProbe.Usage, KothRatioProbe.Parse, KothRatioProbe.Run),
        // A seeded classic match and king-of-the-hill game folded into checksums, to show two builds simulate the same.
        Probe.Of("match-trace", MatchTraceProbe.Usage, MatchTraceProbe.Parse, MatchTraceProbe.Run),
        // The shower arenas' frames at their cap, in one plain process.
        Probe.Of("shower-frames", ShowerFrameProbe.Usage, ShowerFrameProbe.Parse, ShowerFrameProbe.Run),
        // A scene's frame rasterised in software, with its draws, for comparing builds.
        Probe.Of("scene-shot", SceneShotProbe.Usage, SceneShotProbe.Parse, SceneShotProbe.Run),
        // Bytes of a classic round start and match load, p50 and p99 (with --profile, the types they fall on).
        Probe.Of("start-allocs", StartAllocationProbe.Usage, StartAllocationProbe.Parse, StartAllocationProbe.Run),
        // Bytes a frame of each boss weapon group alone and together, in one plain process.
        Probe.Of("boss-weapons", BossWeaponsFrameBenchmark.Usage, BossWeaponsFrameBenchmark.Parse, BossWeaponsFrameBenchmark.Probe),
        // Bytes a frame of a rift run with eight enemies and forty souls, in one plain process.
        Probe.Of("rift-frames", RiftFrameBenchmark.Usage, RiftFrameBenchmark.Parse, RiftFrameBenchmark.Probe),
        // Bytes and time a frame of a saga mission with five hazards, ten triggers and a boss on its path, in one plain process.
        Probe.Of("saga-frames", SagaMissionFrameBenchmark.Usage, SagaMissionFrameBenchmark.Parse, SagaMissionFrameBenchmark.Probe),
        // The saga map's build of 200 nodes and its frames while dragged, in one plain process.
        Probe.Of("saga-map", SagaMapProbe.Usage, SagaMapProbe.Parse, SagaMapProbe.Run),
        // The crew server step by part (tick, shout, update, checksum), medians in one plain process.
        Probe.Of("crew-step", CrewBenchmark.Usage, CrewBenchmark.Parse, CrewBenchmark.Probe),
        // The server under load as one SQLite process, one silo and three silos, in one plain process.
        Probe.Of("cluster-load", ClusterLoadProbe.Usage, ClusterLoadProbe.Parse, ClusterLoadProbe.Run),
        // The cluster's failover times (kill -9 and SIGSTOP of a silo, pg_ctl restart), several runs each, in one plain process.
        Probe.Of("cluster-failover", ClusterFailoverProbe.Usage, ClusterFailoverProbe.Parse, ClusterFailoverProbe.Run),
        // The clients of cluster-load in a process of their own (started by it with --client-cores).
        Probe.Of("cluster-load-clients", ClusterLoadProbe.ClientsUsage, ClusterLoadProbe.ParseClients, ClusterLoadProbe.RunClients),
    ];

    public static Probe? Find(string name) => Array.Find(All, p => p.Name == name);
}
