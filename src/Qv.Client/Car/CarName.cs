using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>The name label that floats above a car.</summary>
public sealed class CarName : Component
{
    public TextRenderer? _name;

    public string Name { get; private set; } = "";

    public void SetName(string name)
    {
        Name = name;
        if (_name != null)
            _name.Text = name;
    }
}
