using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// Which template a player's car is built from. Player 2 drives the red side: unless its record names a
/// red template of its own, that is the blue template mirrored by a negative x scale on its root.
/// </summary>
public static class CarTemplates
{
    static readonly Dictionary<ObjectTemplate, ObjectTemplate> s_mirrored = new(ReferenceEqualityComparer.Instance);
    static readonly object s_gate = new();

    public static ObjectTemplate? ForPlayer(CarContentInfoScriptable info, AssetStore assets, int player)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(assets);
        ObjectTemplate? blue = info.GetBluePrefab(assets);
        if (player != 2)
            return blue;
        bool ownRed = info.redCarPrefabPathInResources.Length > 0 && info.redCarPrefabPathInResources != info.blueCarPrefabPathInResources;
        if (ownRed)
            return info.GetRedPrefab(assets);
        return blue == null ? null : Mirrored(blue);
    }

    /// <summary>The template with its root's x scale negated; children and components are shared, not copied.</summary>
    public static ObjectTemplate Mirrored(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        lock (s_gate)
        {
            if (s_mirrored.TryGetValue(template, out ObjectTemplate? known))
                return known;
            var mirrored = new ObjectTemplate
            {
                Name = template.Name,
                Tag = template.Tag,
                Layer = template.Layer,
                Active = template.Active,
                Position = template.Position,
                Rotation = template.Rotation,
                Scale = template.Scale with { X = -template.Scale.X },
            };
            mirrored.Components.AddRange(template.Components);
            mirrored.Children.AddRange(template.Children);
            s_mirrored.Add(template, mirrored);
            return mirrored;
        }
    }
}
