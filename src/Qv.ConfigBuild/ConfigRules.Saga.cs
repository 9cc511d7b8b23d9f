/*
 * Checks the saga maps: the node graph must not loop, missions must name existing scripts, and
 * each mission reached from a map must have a script for that map's difficulty. RequireSagaMaps
 * runs these checks in that order and throws at the first failure. RequireAcyclicNodes covers the
 * whole node table, whether or not a map leads there, while ReachableNodes gathers just the nodes
 * one map can reach.
 */
using System.Text.Json;
using Qv.Shared.Config;
using Qv.Shared.Config.Sheets;

namespace Qv.ConfigBuild;

internal static partial class ConfigRules
{
    const string NodeSheet = "SagaMapNodeInfos";
    const string MissionSheet = "SagaMapMissions";
    const string MapSheet = "SagaMapInfos";

    // The unlock walk of a saga run follows every path from the start with no visited set, so a node
    // graph that comes back on itself never ends; a mission opened on the map reads its row's script
    // for the map's difficulty from the mission scripts.
    private static void RequireSagaMaps(SharedGameConfig config, IReadOnlyDictionary<string, ConfigSheet> sheets)
    {
        RequireAcyclicNodes(config, sheets);
        // Null means there are no mission scripts to compare with, and the name check below is
        // then skipped; the difficulty check still runs.
        HashSet<string>? scripts = ScriptNames(config);
        foreach (LogicSagaMissionInfo mission in config.SagaMissionInfos.Values)
        {
            foreach (string script in mission.MissionScriptPerDifficulty ?? [])
            {
                // The comparison is ordinal, so a script name that differs only in case is
                // refused.
                if (scripts != null && !scripts.Contains(script))
                {
                    throw new ConfigBuildException(
                        $"{LocateRow(sheets, MissionSheet, mission.Id?.ToString())}: mission '{mission.Id}' names the script '{script}', which Missions.json does not hold");
                }
            }
        }
        foreach (LogicSagaMapInfo map in config.SagaMapInfos.Values)
        {
            foreach (LogicSagaMapNodeInfo node in ReachableNodes(config, map.StartNode))
            {
                // A node with no mission, an unreadable mission id or an id without a mission row
                // has no script list to measure, so it is passed over here.
                if (string.IsNullOrEmpty(node.Mission) || LogicSagaMissionId.FromString(node.Mission) is not { } id
                    || !config.SagaMissionInfos.TryGetValue(id, out LogicSagaMissionInfo? mission))
                    continue;
                int count = mission.MissionScriptPerDifficulty?.Count ?? 0;
                // Difficulty is a zero-based index into the script list: with 3 scripts, 0 to 2
                // pass and 3 is refused. A mission without a list counts 0 scripts and fails for
                // any difficulty.
                if (map.Difficulty < 0 || map.Difficulty >= count)
                {
                    throw new ConfigBuildException(
                        $"{LocateRow(sheets, MissionSheet, mission.Id?.ToString())}: mission '{mission.Id}' has {count} scripts, but map '{map.Id}' ({MapSheet}.csv) of difficulty {map.Difficulty} plays it on node '{node.Id}'; it needs a script for difficulty {map.Difficulty}");
                }
            }
        }
    }

    // Depth first with the path on a stack: a successor already on the path closes a cycle.
    private static void RequireAcyclicNodes(SharedGameConfig config, IReadOnlyDictionary<string, ConfigSheet> sheets)
    {
        // Nodes whose whole subtree has been walked without finding a loop. Skipping them keeps
        // shared branches from being walked again.
        var done = new HashSet<LogicSagaMapNodeId>();
        foreach (LogicSagaMapNodeId root in config.SagaMapNodeInfos.Keys)
        {
            if (done.Contains(root))
                continue;
            // Holds the chain from the root to the current node, and nothing else. Two branches
            // that meet at one node are therefore fine: by the second visit that node is in done
            // and no longer on the path.
            var onPath = new HashSet<LogicSagaMapNodeId>();
            // Next is the index of the child slot to try when the node comes up again: 0 left, 1
            // center, 2 right.
            var stack = new Stack<(LogicSagaMapNodeId Node, int Next)>();
            stack.Push((root, 0));
            onPath.Add(root);
            while (stack.Count > 0)
            {
                (LogicSagaMapNodeId node, int next) = stack.Pop();
                LogicSagaMapNodeId?[] children = config.SagaMapNodeInfos.TryGetValue(node, out LogicSagaMapNodeInfo? row)
                    ? [row.LeftNode, row.CenterNode, row.RightNode]
                    : [];
                // All child slots are used up, so the node leaves the path and counts as finished.
                if (next >= children.Length)
                {
                    onPath.Remove(node);
                    done.Add(node);
                    continue;
                }
                // The node goes back before its child is pushed, so that the walk returns to its
                // next slot once the child's subtree is done.
                stack.Push((node, next + 1));
                if (children[next] is not { } child || done.Contains(child) || !config.SagaMapNodeInfos.ContainsKey(child))
                    continue;
                // With A leading to B and B back to A, the path holds A and B when B's slot yields
                // A, and the error names B as the node that leads back.
                if (onPath.Contains(child))
                {
                    throw new ConfigBuildException(
                        $"{LocateRow(sheets, NodeSheet, node.ToString())}: node '{node}' leads back to '{child}', which comes before it; the node graph of a saga map must not loop");
                }
                onPath.Add(child);
                stack.Push((child, 0));
            }
        }
    }

    // Every node row reached from a start node, each once.
    private static List<LogicSagaMapNodeInfo> ReachableNodes(SharedGameConfig config, LogicSagaMapNodeId? start)
    {
        var found = new List<LogicSagaMapNodeInfo>();
        var seen = new HashSet<LogicSagaMapNodeId>();
        var stack = new Stack<LogicSagaMapNodeId>();
        if (start != null)
            stack.Push(start);
        while (stack.Count > 0)
        {
            LogicSagaMapNodeId id = stack.Pop();
            // The seen set ends the walk by itself, even on a graph with loops; an id without a
            // row is dropped and adds no children.
            if (!seen.Add(id) || !config.SagaMapNodeInfos.TryGetValue(id, out LogicSagaMapNodeInfo? row))
                continue;
            found.Add(row);
            foreach (LogicSagaMapNodeId? child in (LogicSagaMapNodeId?[])[row.LeftNode, row.CenterNode, row.RightNode])
            {
                if (child != null)
                    stack.Push(child);
            }
        }
        return found;
    }

    // The names of the scripts in Missions.json; none to check against when the build leaves it out.
    private static HashSet<string>? ScriptNames(SharedGameConfig config)
    {
        byte[] bytes = config.MissionData.Bytes;
        // An empty input is not valid JSON and would make the parser throw, so it is handled
        // before parsing.
        if (bytes.Length == 0)
            return null;
        using JsonDocument document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new ConfigBuildException("Missions.json row 1: the mission scripts must be one JSON object of named scripts");
        // The set is filled before the method returns, so the names outlive the disposed document.
        return document.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
    }
}
