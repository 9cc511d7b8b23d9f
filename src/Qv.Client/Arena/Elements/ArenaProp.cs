using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Elements;

/// <summary>Names a prop template: its id and the localization key of its name.</summary>
public sealed class ArenaProp : Component
{
    public int _id;
    public string _nameKey = "";

    public int ID => _id;

    public string NameKey => _nameKey;
}
