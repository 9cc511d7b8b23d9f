using BenchmarkDotNet.Running;
using Qv.Bench.Soak;

// Run one or all benchmarks: dotnet run -c Release --project bench/Qv.Bench -- --filter '*'
// The first configuration import by phase, in fresh processes: ... -- first-import [launches]
// The whole-match soak is a plain run, not a benchmark: dotnet run -c Release --project bench/Qv.Bench -- soak [matches] [--seed FIRST] [--drawing] [--trace DIR] [--no-warm-up] [--tiers [names]]
// Our physics layer against the physics engine in real matches: ... -- physics-share [matches]
if (args.Length > 0 && args[0] == "physics-share")
    return Qv.Bench.Physics.MatchPhysicsShare.Run(args[1..]);
if (args.Length > 0 && args[0] == "soak")
    return ClassicSoak.Run(args[1..]);
// The soak in fresh processes under each shipped host's runtime settings: ... -- host-soak [matches] [rounds] [--host NAME=RUNTIMECONFIG]...
if (args.Length > 0 && args[0] == "host-soak")
    return HostSoak.Run(args[1..]);
if (args.Length > 0 && args[0] == "first-import")
    return Qv.Bench.Startup.FirstImportProbe.Run(args[1..]);
// A cold start by phase, in fresh game processes (needs a display): ... -- start-trace [launches]
if (args.Length > 0 && args[0] == "start-trace")
    return Qv.Bench.Startup.StartTraceProbe.Run(args[1..]);
// Whole frames of one scene in a window, timed, with the area they draw (needs a display): ... -- frame-fill SCENE [frames]
if (args.Length > 0 && args[0] == "frame-fill")
    return Qv.Bench.Rendering.FrameFillProbe.Run(args[1..]);
// The window's own cost under software GL: one full-screen opaque rectangle a frame, one more layer of each kind, many small draws or triangles (needs a display): ... -- frame-floor [rounds] [frames]
if (args.Length > 0 && args[0] == "frame-floor")
    return Qv.Bench.Rendering.FrameFloorProbe.Run(args[1..]);
// Every menu scene's frame-fill in fresh processes, as one table (needs a display): ... -- frame-table [frames] [SCENE...]
if (args.Length > 0 && args[0] == "frame-table")
    return Qv.Bench.Rendering.FrameTableProbe.Run(args[1..]);
// The older-save readers against mutated inputs (plain run): ... -- legacy-save-fuzz [count] [seed]
if (args.Length > 0 && args[0] == "legacy-save-fuzz")
    return Qv.Bench.Serialization.LegacySaveFuzz.Run(args[1..]);
// The classic and king-of-the-hill frames in one plain process, for interleaved and profiled runs: ... -- match-frames [rounds] [frames] [classic|koth] [off|on] [steady]
if (args.Length > 0 && args[0] == "match-frames")
    return Qv.Bench.Match.MatchFrameProbe.Run(args[1..]);
// What the classic and king-of-the-hill frames draw, by kind and object, with the vertices each can need: ... -- draw-census [--order | --outside]
if (args.Length > 0 && args[0] == "draw-census")
    return Qv.Bench.Rendering.DrawCensus.Run(args[1..]);
// The classic frame and the six-car king-of-the-hill frame drawn in a window, with their ratio (needs a display): ... -- koth-ratio [frames] [rounds] [--shot DIR]
if (args.Length > 0 && args[0] == "koth-ratio")
    return Qv.Bench.Rendering.KothRatioProbe.Run(args[1..]);
// A seeded classic match and king-of-the-hill game folded into checksums, to show two builds simulate the same: ... -- match-trace [frames] [seed]
if (args.Length > 0 && args[0] == "match-trace")
    return Qv.Bench.Match.MatchTraceProbe.Run(args[1..]);
// Bytes a frame of each boss weapon group alone and together, in one plain process: ... -- boss-weapons [frames]
// The shower arenas' frames at their cap, in one plain process: ... -- shower-frames [rounds] [frames] [level[,level...]] [off|on]
if (args.Length > 0 && args[0] == "shower-frames")
    return Qv.Bench.Arena.ShowerFrameProbe.Run(args[1..]);
// A scene's frame rasterised in software, with its draws, for comparing builds: ... -- scene-shot SCENE FRAMES OUT.png [seed]
if (args.Length > 0 && args[0] == "scene-shot")
    return Qv.Bench.Rendering.SceneShotProbe.Run(args[1..]);
// Bytes of a classic round start and match load, p50 and p99 (with --profile, the types they fall on): ... -- start-allocs [rounds] [--profile]
if (args.Length > 0 && args[0] == "start-allocs")
    return Qv.Bench.Match.StartAllocationProbe.Run(args[1..]);
if (args.Length > 0 && args[0] == "boss-weapons")
    return Qv.Bench.Match.BossWeaponsFrameBenchmark.Probe(args[1..]);
// Bytes a frame of a rift run with eight enemies and forty souls, in one plain process: ... -- rift-frames [rounds] [frames]
if (args.Length > 0 && args[0] == "rift-frames")
    return Qv.Bench.Match.RiftFrameBenchmark.Probe(args[1..]);
// Bytes and time a frame of a saga mission with five hazards, ten triggers and a boss on its path, in one plain process: ... -- saga-frames [frames]
if (args.Length > 0 && args[0] == "saga-frames")
    return Qv.Bench.Saga.SagaMissionFrameBenchmark.Probe(args[1..]);
// The saga map's build of 200 nodes and its frames while dragged, in one plain process: ... -- saga-map [builds] [frames]
if (args.Length > 0 && args[0] == "saga-map")
    return Qv.Bench.UI.SagaMapProbe.Run(args[1..]);
// The crew server step by part (tick, shout, update, checksum), medians in one plain process: ... -- crew-step [rounds]
if (args.Length > 0 && args[0] == "crew-step")
    return Qv.Bench.Crew.CrewBenchmark.Probe(args[1..]);
// The server under load as one SQLite process, one silo and three silos, in one plain process: ... -- cluster-load [seconds] [clients...]
if (args.Length > 0 && args[0] == "cluster-load")
    return Qv.Bench.Server.ClusterLoadProbe.Run(args[1..]);
// The cluster's failover times (kill -9 and SIGSTOP of a silo, pg_ctl restart), several runs each, in one plain process: ... -- cluster-failover [runs]
if (args.Length > 0 && args[0] == "cluster-failover")
    return Qv.Bench.Server.ClusterFailoverProbe.Run(args[1..]);
// The clients of cluster-load in a process of their own (started by it with --client-cores).
if (args.Length > 0 && args[0] == "cluster-load-clients")
    return Qv.Bench.Server.ClusterLoadProbe.RunClients(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
