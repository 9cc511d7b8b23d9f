using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// The key on a battle pass level that opens a road-trip gate: gold for a gate only the premium pass opens,
/// silver for one the free pass opens.
/// </summary>
public sealed class BattlePassSagaKey : Component
{
    const int PictureSize = 64;

    public Sprite? GoldKey;
    public Sprite? SilverKey;
    UIImage? _image;

    public bool ShowsGold { get; private set; }

    public void Show(bool gold)
    {
        ShowsGold = gold;
        if (_image != null)
            _image.Sprite = gold ? GoldKey : SilverKey;
    }

    public static BattlePassSagaKey Create(SceneObject parent, Vector2 size)
    {
        SceneObject root = Node(parent, "SagaKey", new Vector2(0.5f, 0.5f), size, new Vector2(0f, 12f));
        var key = root.AddComponent<BattlePassSagaKey>();
        key._image = Image(root, null, Color.White);
        key.GoldKey = Sprite.FromTexture(Draw(Color.Parse("#FFD54F"), Color.Parse("#B7791F"), "gold key"), size);
        key.SilverKey = Sprite.FromTexture(Draw(Color.Parse("#ECEFF1"), Color.Parse("#78909C"), "silver key"), size);
        return key;
    }

    // A ring with a hole, a shaft and two teeth, turned a little as keys lie on a card.
    static Texture Draw(Color metal, Color edge, string name)
    {
        const float S = PictureSize;
        static Matrix3x2 At(float x, float y, float turn = 0f) =>
            Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateRotation(-0.6f) * Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(S / 2f, S / 2f);
        var parts = new List<(Sprite, Matrix3x2, Color)>(6);
        Matrix3x2 Place(float x, float y) => Matrix3x2.CreateTranslation(x, y) * At(0f, 0f);
        parts.Add((Sprite.Circle(13f, metal) with { Outline = edge, OutlineWidth = 2.5f }, Place(-15f, 0f), Color.White));
        parts.Add((Sprite.Circle(5f, edge), Place(-15f, 0f), Color.White));
        parts.Add((Sprite.Rectangle(34f, 7f, metal, 2f) with { Outline = edge, OutlineWidth = 2f }, Place(12f, 0f), Color.White));
        parts.Add((Sprite.Rectangle(6f, 10f, metal) with { Outline = edge, OutlineWidth = 2f }, Place(22f, -7f), Color.White));
        parts.Add((Sprite.Rectangle(6f, 8f, metal) with { Outline = edge, OutlineWidth = 2f }, Place(13f, -6f), Color.White));
        return GeneratedTextures.Compose(PictureSize, PictureSize, parts, name);
    }
}
