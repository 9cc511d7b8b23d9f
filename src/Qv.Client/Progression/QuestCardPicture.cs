using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// The picture of a quest card: the quest's background picture, or the car's thumbnail when the quest names
/// a car. The quest cards, the member-quest send cards and the crew quest's info share it.
/// </summary>
public sealed class QuestCardPicture : Component
{
    UIImage? _backgroundImage;
    UIImage? _questCarImage;
    Vector2 _box;

    public bool ShowsBackground => _backgroundImage?.Object.ActiveSelf == true;
    public bool ShowsCar => _questCarImage?.Object.ActiveSelf == true;
    public Sprite? Background => ShowsBackground ? _backgroundImage!.Sprite : null;
    public Sprite? CarThumb => ShowsCar ? _questCarImage!.Sprite : null;

    /// <summary>The background picture of <paramref name="quest"/>; none without the table or a match in it.</summary>
    public Sprite? GetCardBackground(LogicQuest quest) =>
        World.GetSystem<AssetStore>() is { } assets && QuestAssets.For(assets) is { } table ? table.GetCardBackground(quest) : null;

    /// <summary>Shows the background picture, or hides it; a car quest shows the car over an empty background.</summary>
    public void RefreshImage(LogicQuest? quest)
    {
        if (quest == null)
        {
            _backgroundImage!.Object.SetActive(false);
            _questCarImage!.Object.SetActive(false);
            return;
        }
        _backgroundImage!.Object.SetActive(true);
        _questCarImage!.Object.SetActive(true);
        Sprite? background = GetCardBackground(quest);
        _backgroundImage.Sprite = background;
        _backgroundImage.Object.SetActive(background != null);
        if (quest.ConditionParameters?.CarId is { } car
            && ResourceManagerMono.Instance?.GetCarContentInfo(LegacyId.GetFor(car))?.Thumb is { } thumb)
        {
            _questCarImage.Sprite = thumb;
            float fit = MathF.Min(_box.X / MathF.Max(thumb.Size.X, 1f), _box.Y / MathF.Max(thumb.Size.Y, 1f));
            _questCarImage.Object.GetComponent<RectLayout>()!.SizeDelta = thumb.Size * fit;
            _backgroundImage.Object.SetActive(false);
        }
        else
            _questCarImage.Object.SetActive(false);
    }

    public static QuestCardPicture Create(SceneObject parent, Vector2 size, Vector2 offset, Vector2? anchor = null)
    {
        SceneObject root = Node(parent, "Picture", anchor ?? new Vector2(0.5f, 0.5f), size, offset);
        var picture = root.AddComponent<QuestCardPicture>();
        picture._box = size;
        picture._backgroundImage = Image(Node(root, "Background", new Vector2(0.5f, 0.5f), size), null, Color.White);
        picture._questCarImage = Image(Node(root, "Car", new Vector2(0.5f, 0.5f), size), null, Color.White);
        picture._backgroundImage.Object.SetActive(false);
        picture._questCarImage.Object.SetActive(false);
        return picture;
    }
}
