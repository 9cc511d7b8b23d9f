using System.Numerics;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage.Collection;

/// <summary>
/// The collection book's help button: three tutorial dialogs, queued one after the other, say what the book
/// holds, how a missing item is crafted with bolts and where bolts and new items come from.
/// </summary>
public sealed class CollectionInfoButton : AbstractButton
{
    public const string TitleKey = "Tutorial";

    /// <summary>The pictures of the three dialogs, shown last to first.</summary>
    public Sprite?[] TutorialSprites = [Picture(0), Picture(1), Picture(2)];

    public string[] TutorialDescriptionStrings = ["collection_info_0", "collection_info_1", "collection_info_2"];

    public override void OnButtonOnClick() => ShowInfo();

    public void ShowInfo()
    {
        QVDialogManager dialogs = QVDialogManager.Require();
        Open(dialogs, 2, useOpenAnim: true);
        Open(dialogs, 1, useOpenAnim: false);
        Open(dialogs, 0, useOpenAnim: false);
    }

    void Open(QVDialogManager dialogs, int index, bool useOpenAnim)
    {
        string description = TutorialDescriptionStrings[index];
        Sprite? sprite = TutorialSprites[index];
        dialogs.OpenDialog(QVDialogManager.QVDialogType.TutorialDialog, true,
            dialog => (dialog as TutorialDialog)?.SetUp(TitleKey, description, sprite, useOpenAnim, useCloseAnim: true));
    }

    const int Width = 220, Height = 140;

    /// <summary>The help's pictures: 2 the book's pages, 1 a missing item and the bolts that craft it, 0 the prizes that bring them.</summary>
    public static Sprite Picture(int index)
    {
        var parts = new List<(Sprite, Matrix3x2, Color)>(32);
        static Matrix3x2 At(float x, float y, float turn = 0f) =>
            Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(Width / 2f + x, Height / 2f - y);
        void Add(Sprite sprite, float x, float y, float turn = 0f, float scale = 1f) => parts.Add((sprite, Matrix3x2.CreateScale(scale) * At(x, y, turn), Color.White));
        Color slot = Color.Parse("#2A3A5C"), edge = Color.Parse("#6B7FA8");
        switch (index)
        {
            case 2:
                // An open book of slots, some filled.
                Add(Sprite.Rectangle(206f, 126f, Color.Parse("#8D6E63"), 10f), 0f, 0f);
                for (int page = 0; page < 2; page++)
                {
                    float px = page == 0 ? -51f : 51f;
                    Add(Sprite.Rectangle(96f, 114f, Color.Parse("#FFF8E1"), 6f), px, 0f);
                    for (int i = 0; i < 6; i++)
                    {
                        float x = px - 28f + i % 3 * 28f, y = 24f - i / 3 * 48f;
                        bool owned = (i + page) % 3 != 2;
                        Add(Sprite.Rectangle(24f, 40f, owned ? Color.Parse("#3F6FD8") : slot, 4f) with { Outline = edge, OutlineWidth = 1.5f }, x, y);
                        if (owned)
                            Add(Sprite.Circle(6f, Color.Parse("#FFCA28")), x, y);
                    }
                }
                break;
            case 1:
                // A dark slot, an arrow and the bolts that fill it.
                Add(Sprite.Rectangle(70f, 96f, slot, 8f) with { Outline = edge, OutlineWidth = 3f }, -62f, 0f);
                Add(Sprite.Circle(14f, Color.Parse("#546E7A")), -62f, 6f);
                Add(Sprite.Rectangle(30f, 10f, Color.White, 3f), 0f, 0f);
                Add(Sprite.Polygon([new(0f, 12f), new(14f, 0f), new(0f, -12f)], Color.White), 18f, 0f);
                Add(InventoryDialog.BoltIcon(Color.Parse("#FFCA28")), 66f, 10f, scale: 1.4f);
                Add(InventoryDialog.BoltIcon(Color.Parse("#FFB300")), 50f, -30f, scale: 0.9f);
                break;
            default:
                // A prize box with a car and a bolt flying out.
                Add(Sprite.Rectangle(90f, 58f, Color.Parse("#E53935"), 6f), 0f, -30f);
                Add(Sprite.Rectangle(100f, 18f, Color.Parse("#EF5350"), 6f), 0f, 6f, -0.25f);
                Add(Sprite.Rectangle(14f, 58f, Color.Parse("#FFD54F")), 0f, -30f);
                Add(Sprite.Rectangle(56f, 18f, Color.Parse("#1E88E5"), 6f), -40f, 40f, 0.2f);
                Add(Sprite.Circle(7f, Color.Parse("#212121")), -58f, 30f);
                Add(Sprite.Circle(7f, Color.Parse("#212121")), -26f, 36f);
                Add(InventoryDialog.BoltIcon(Color.Parse("#FFCA28")), 48f, 42f, scale: 1f);
                break;
        }
        return Sprite.FromTexture(GeneratedTextures.Compose(Width, Height, parts, "collection help " + index), new Vector2(Width, Height));
    }

    public static CollectionInfoButton Create(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        SceneObject o = TextButton(parent, "Info", "quests_info_button", anchor, new Vector2(64f, 56f), offset,
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, static () => { }, 30f);
        return o.AddComponent<CollectionInfoButton>();
    }
}
