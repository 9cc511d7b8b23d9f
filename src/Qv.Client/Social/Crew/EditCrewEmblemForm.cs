using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>
/// The quick crew emblem form: one picture selector per layer beside the whole emblem. Accept hands
/// the chosen emblem back; closing (the close button or the back key) keeps the emblem it was given.
/// </summary>
public sealed class EditCrewEmblemForm : CrewPopup
{
    // The layers in selector order (background colour, pattern, pattern colour, illustration, frame), titled as in the full editor.
    static readonly (EmblemLayerTag Layer, string Key)[] s_layers = PlayerEmblemEditor.s_tabs;

    public EmblemController? _fullEmblem;
    public FormSpriteSelectionElement[] _emblemLayers = [];
    public WindowController? _windowController;

    Action<LogicEmblemData>? _confirmCallback;

    public EmblemController? FullEmblem => _fullEmblem;
    public IReadOnlyList<FormSpriteSelectionElement> Layers => _emblemLayers;

    /// <summary>Fills each layer's selector with the crew emblem pictures of that layer and shows the crew's emblem (a blank one outside a crew).</summary>
    public void Initialize(Action<LogicEmblemData>? confirmCallback)
    {
        _confirmCallback = confirmCallback;
        ResourceManagerMono? resources = ResourceManagerMono.Instance;
        for (int i = 0; i < _emblemLayers.Length; i++)
        {
            EmblemLayerTag layer = (EmblemLayerTag)i;
            Sprite?[] options = resources?.GetCrewEmblemSprites(i) ?? [];
            if (options.Length == 0)
            {
                // A layer without pictures keeps one empty choice, so the form still opens and leaves the layer at 0.
                Log.Warning($"#EditCrewEmblemForm - No crew emblem pictures for layer {layer}");
                options = [null];
            }
            _emblemLayers[i].Initialize(options, new FormSelectionParameters { OnSelectionChangedCallback = index => _fullEmblem?.SetLayerIndex(layer, index) });
        }
        Refresh(CrewUI.TryGetCrew(out _, out Qv.Shared.Crew.GuildModel crew) && crew.Emblem is { } emblem ? emblem : new LogicEmblemData());
    }

    public void Refresh(LogicEmblemData emblemData)
    {
        ArgumentNullException.ThrowIfNull(emblemData);
        _fullEmblem?.InitialiseEmblem(emblemData);
        int[] indices = [emblemData.BackgroundColor, emblemData.Pattern, emblemData.PatternColor, emblemData.Illustration, emblemData.Frame];
        for (int i = 0; i < _emblemLayers.Length && i < indices.Length; i++)
            _emblemLayers[i].Set(indices[i]);
    }

    public LogicEmblemData GetCurrentSelection() => new()
    {
        BackgroundColor = Selected(0),
        Pattern = Selected(1),
        PatternColor = Selected(2),
        Illustration = Selected(3),
        Frame = Selected(4),
    };

    int Selected(int layer) => layer < _emblemLayers.Length ? _emblemLayers[layer].SelectedIndex : 0;

    /// <summary>Shows the form over its owner.</summary>
    public void Open()
    {
        if (!Object.ActiveSelf)
            Object.SetActive(true);
        _windowController?.OpenWindow();
    }

    public void Confirm()
    {
        _confirmCallback?.Invoke(GetCurrentSelection());
        Close();
    }

    public void Close() => Object.SetActive(false);

    public override void CloseFromBackKey() => Close();

    // Building ------------------------------------------------------------------------------------

    public static EditCrewEmblemForm Build(SceneObject parent)
    {
        EditCrewEmblemForm form = null!;
        SceneObject root = CrewUI.Window(parent, "EditCrewEmblemForm", new Vector2(760f, 560f), "edit_emblem_label", () => form.Close(), out SceneObject card, out _);
        form = root.AddComponent<EditCrewEmblemForm>();
        form._windowController = card.GetComponent<WindowController>();
        form._fullEmblem = CrewUI.Emblem(card, "Emblem", 200f, new Vector2(-220f, 40f));

        var selectors = new FormSpriteSelectionElement[s_layers.Length];
        for (int i = 0; i < s_layers.Length; i++)
        {
            float y = 150f - i * 76f;
            Label(card, "Title" + s_layers[i].Layer, Text(s_layers[i].Key), 22f, CrewUI.SoftText, new Vector2(110f, 36f), new Vector2(10f, y));
            selectors[i] = Selector(card, "Layer" + s_layers[i].Layer, new Vector2(200f, y));
        }
        form._emblemLayers = selectors;

        CrewUI.Button(card, "Accept", "ok", new Vector2(220f, 60f), new Vector2(0f, -225f), () => form.Confirm(), "green", 26f);
        root.SetActive(false);
        return form;
    }

    // A layer's picture between two arrows, on a light tile so white pictures and dark colours both show.
    static FormSpriteSelectionElement Selector(SceneObject card, string name, Vector2 offset)
    {
        SceneObject field = Node(card, name, new Vector2(0.5f, 0.5f), new Vector2(230f, 64f), offset, new Vector2(0.5f, 0.5f));
        Image(field, Panel(CrewUI.RowColor, 14f, Ink, 2f), Color.White);
        var selector = field.AddComponent<FormSpriteSelectionElement>();
        SceneObject tile = Node(field, "Tile", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(tile, Panel(Color.Parse("#546E7A"), 10f, Ink, 2f), Color.White);
        SceneObject picture = Node(tile, "Picture", new Vector2(0.5f, 0.5f), new Vector2(46f, 46f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        selector._optionImage = Image(picture, null, Color.White);
        CrewUI.Arrow(field, "Previous", "<", new Vector2(0f, 0.5f), new Vector2(30f, 0f), selector.Previous);
        CrewUI.Arrow(field, "Next", ">", new Vector2(1f, 0.5f), new Vector2(-30f, 0f), selector.Next);
        return selector;
    }
}
