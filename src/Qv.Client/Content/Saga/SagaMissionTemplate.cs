using Qv.Engine;
using Qv.Engine.Assets;

namespace Qv.Client.Content;

/// <summary>The designer's template saga mission, authored as the fields of a definition by name.</summary>
public static class SagaMissionTemplate
{
    public const string Path = "Records/Saga/SagaMissionTemplate.json";

    /// <summary>The shipped template; without the file (or with a broken one) the built-in defaults, logged.</summary>
    public static SagaMissionInfo Load(AssetStore assets) => Parse(assets.LoadResourceText(Path));

    public static SagaMissionInfo Parse(string? text)
    {
        if (text == null)
        {
            Log.Error("#SagaMissionTemplate - no template at " + Path + ": the built-in defaults stand in");
            return new SagaMissionInfo { name = "template" };
        }
        try
        {
            SagaMissionInfo info = ContentJson.Deserialize<SagaMissionInfo>(text, Path, ContentJson.StrictGeneratedValueOptions, nameof(SagaMissionTemplate));
            info.name = "template";
            return info;
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return new SagaMissionInfo { name = "template" };
        }
    }
}
