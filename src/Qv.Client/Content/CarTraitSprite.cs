using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>A car trait's icon and text keys, and whether the car list offers it as a filter.</summary>
public sealed class CarTraitSprite
{
    public CarTraits carTrait;
    public Sprite? traitSprite;
    public string traitNameID = "";
    public string traitInfoID = "";
    public bool FiterTrait;
}
