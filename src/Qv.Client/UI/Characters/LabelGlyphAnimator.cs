/*
 * Animates a label by rewriting its mesh arrays every frame. AnimateText copies the untouched mesh
 * into a rest pose, then calls EvaluateAtTime once a frame, which gives each visible glyph its own
 * local time, scales its quad from the rest pose, colours it and has ApplyChanges upload the
 * meshes. Appearing and looping are the same routine run with different settings. Because each
 * frame starts from the rest pose, scales do not pile up, and the pose is taken again whenever the
 * label's MeshVersion differs from the remembered one.
 */
using System.Collections;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Characters;

/// <summary>
/// Animates every glyph of a rich-text label on its own: each grows along a scale curve and takes its
/// colour (or only its alpha) from a gradient, starting one after another. The speech bubble's typing
/// effect; it may also play by itself when its label becomes active, once or looping.
/// </summary>
public sealed class LabelGlyphAnimator : Component
{
    public bool _useColor;
    public bool _sortGeometryByScale;

    public float _appearSpeedMultiplier = 1f;
    public float _appearStartDelay;
    /// <summary>
    /// Holds gaps between starts, not start times: the value at i / count is added to the sum of
    /// those before it. With the default of 0.25, the first glyph starts at 0.25 and the second at
    /// 0.5.
    /// </summary>
    public Curve _appearCharacterDelay = Curve.Linear(0f, 0.25f, 1f, 0.25f);
    public Curve _appearScale = Curve.Linear(0f, 1f, 1f, 1f);
    public Gradient _appearColor = new([(0f, Color.White)]);

    public float _loopSpeedMultiplier = 1f;
    public float _loopStartDelay;
    public Curve _loopCharacterDelay = Curve.Linear(0f, 0.25f, 1f, 0.25f);
    public Curve _loopScale = Curve.Linear(0f, 1f, 1f, 1f);
    public Gradient _loopColor = new([(0f, Color.White)]);
    /// <summary>
    /// Lets each glyph repeat as soon as its own scale curve ends, instead of waiting for the whole
    /// run to finish.
    /// </summary>
    public bool _loopSeamless;
    /// <summary>
    /// Starts the loop at the run's total time, when the last glyph has already played, so no glyph
    /// is still waiting for its start.
    /// </summary>
    public bool _loopPrewarm;

    public bool _playOnEnable;
    public bool _appearOnEnabled;
    public bool _loopAfterAppearOnEnabled;
    public bool _loopOnEnabled;

    UIRichText? _label;
    readonly List<float> _modifiedCharScale = [];
    readonly List<int> _scaleSortingOrder = [];
    /// <summary>
    /// Orders positions in _modifiedCharScale by the scale found there, smallest first: scales 0.9,
    /// 0.2 and 0.5 give the order 1, 2, 0.
    /// </summary>
    readonly Comparison<int> _byScale;
    readonly RestPose[] _rest = [new(), new()];
    /// <summary>
    /// The label's MeshVersion when the pose was copied; EvaluateAtTime compares the two to notice
    /// a rebuilt mesh.
    /// </summary>
    int _restVersion = -1;
    float[] _starts = [];
    Curve? _startsCurve;
    int _startsCount = -1;
    Matrix4x4 _matrix = Matrix4x4.Identity;

    public LabelGlyphAnimator() => _byScale = (a, b) => _modifiedCharScale[a].CompareTo(_modifiedCharScale[b]);

    /// <summary>The label it animates: the rich-text label on the same object.</summary>
    public UIRichText? TextComponent => _label ??= Object.GetComponent<UIRichText>();

    protected override void OnCreate() => _label = Object.GetComponent<UIRichText>();

    protected override void OnEnable()
    {
        if (_playOnEnable)
            StartRoutine(AnimationRoutine());
    }

    /// <summary>
    /// Ends a loop, which has no end of its own, and an unfinished appearance. With _playOnEnable
    /// set, the next enable plays from the beginning.
    /// </summary>
    protected override void OnDisable() => StopAllRoutines();

    public IEnumerator AnimationRoutine()
    {
        if (_appearOnEnabled)
            yield return AnimateAppear(_loopAfterAppearOnEnabled);
        // When the appear pass is set to start the loop, a second loop from here would write to
        // the same mesh.
        if (_loopOnEnabled && !_loopAfterAppearOnEnabled)
            yield return AnimateLoop();
    }

    public IEnumerator AnimateAppear(bool loopAfter)
    {
        yield return AnimateText(_appearCharacterDelay, _appearScale, _appearColor, _appearStartDelay, _appearSpeedMultiplier, false);
        // Started as a routine of its own rather than yielded, so a caller waiting for the
        // appearance gets control back although the loop runs on.
        if (loopAfter)
            StartRoutine(AnimateLoop());
    }

    public IEnumerator AnimateLoop() =>
        AnimateText(_loopCharacterDelay, _loopScale, _loopColor, _loopStartDelay, _loopSpeedMultiplier, true);

    public IEnumerator AnimateText(Curve characterDelay, Curve scaleCurve, Gradient colorGradient, float delay, float speedMultiplier, bool loop)
    {
        UIRichText? label = TextComponent;
        if (label is null)
            yield break;
        label.ForceMeshUpdate();
        // An empty label holds the routine here, checking once a frame, until it has characters to
        // animate.
        while (label.TextInfo.CharacterCount == 0)
        {
            yield return null;
            if (label.TextInfo.CharacterCount > 0)
                label.ForceMeshUpdate();
        }
        int count = label.TextInfo.CharacterCount;
        // Every glyph takes the gradient's first colour before the start delay, so with a gradient
        // that begins transparent the text stays hidden while waiting.
        Color32 first = EvaluateCharacterColorInCurve(colorGradient, 0f);
        for (int i = 0; i < count; i++)
            ApplyCharacterColor(i, first);
        label.UploadMeshes();

        _matrix = Matrix4x4.Identity;
        // Copied after the first colours are written, so the pose's saved colours are those and
        // not the label's plain ones.
        TakeRestPose(label);
        _modifiedCharScale.Clear();
        _scaleSortingOrder.Clear();
        if (delay > 0f)
            yield return Wait.Seconds(delay);

        float singleLength = LastKeyTime(scaleCurve);
        // The last glyph's start plus one glyph's play time. Four characters with gaps of 0.25 and
        // a scale curve of length 1 give 1 + 1 = 2.
        float totalTime = EvaluateCharacterDelay(characterDelay, count - 1, count) + singleLength;
        float time = loop && _loopPrewarm ? totalTime : 0f;
        while (true)
        {
            EvaluateAtTime(time, singleLength, totalTime, count, loop, characterDelay, scaleCurve, colorGradient);
            yield return null;
            time += Clock.DeltaTime * speedMultiplier;
            if (!loop && time >= totalTime)
            {
                // One more pass with the final time before stopping; without it the glyphs would
                // keep the pose of the frame before.
                EvaluateAtTime(time, singleLength, totalTime, count, false, characterDelay, scaleCurve, colorGradient);
                yield break;
            }
        }
    }

    /// <summary>The start of character <paramref name="characterIndex"/>: the delay curve summed over the characters up to it.</summary>
    public static float EvaluateCharacterDelay(Curve animationCurve, int characterIndex, int characterCount)
    {
        // The sum includes the character's own gap: a constant 0.25 gives 0.75 for index 2. An
        // index of -1 gives 0.
        float sum = 0f;
        for (int i = 0; i <= characterIndex; i++)
            sum += animationCurve.Evaluate(i / (float)characterCount);
        return sum;
    }

    public void EvaluateAtTime(float time, float singleLength, float totalTime, int characterCount, bool loop,
        Curve characterDelay, Curve scaleCurve, Gradient colorGradient)
    {
        UIRichText? label = TextComponent;
        if (label is null)
            return;
        // A label whose mesh was rebuilt has new vertices, and scaling from the old pose would
        // write the former text's shape over them.
        if (_restVersion != label.MeshVersion)
            TakeRestPose(label);
        _modifiedCharScale.Clear();
        _scaleSortingOrder.Clear();
        float[] starts = Starts(characterDelay, characterCount);
        ReadOnlySpan<TextCharacterInfo> characters = label.TextInfo.Characters;
        // With a scale curve of length 1 and a total of 2, a seamless glyph repeats every 1 and
        // any other every 2, resting in between.
        float period = loop && _loopSeamless ? singleLength : totalTime;
        // The count was fixed when the run began, so the second bound guards against text that has
        // become shorter since.
        for (int i = 0; i < characterCount && i < characters.Length; i++)
        {
            TextCharacterInfo character = characters[i];
            if (!character.IsVisible)
                continue;
            // The remainder keeps the sign of the dividend: before its start a glyph sits at the curves' first key.
            float t = period > 0f ? (time - starts[i]) % period : time - starts[i];
            // Vertices go before colour: with sorting on, this call restores the pose's colours
            // and would wipe out a colour written earlier.
            EvaluateVertices(scaleCurve, character.MaterialIndex, character.VertexIndex, t);
            EvaluateColor(colorGradient, character.MaterialIndex, character.VertexIndex, t);
        }
        ApplyChanges(_modifiedCharScale, _scaleSortingOrder);
    }

    /// <summary>Scales one glyph about its centre from its rest pose by the curve at <paramref name="time"/>.</summary>
    public void EvaluateVertices(Curve scaleCurve, int materialIndex, int vertexIndex, float time)
    {
        UIRichText? label = TextComponent;
        if (label is null || materialIndex >= label.TextInfo.MeshCount || materialIndex >= _rest.Length)
            return;
        RestPose source = _rest[materialIndex];
        TextMeshInfo target = label.TextInfo.Mesh(materialIndex);
        // A quad takes four vertices in both the pose and the live mesh. A glyph outside either is
        // skipped and adds no entry to the scale list.
        if (vertexIndex < 0 || vertexIndex + 3 >= source.Vertices.Length || vertexIndex + 3 >= target.Vertices.Length)
            return;
        Vector3 bottomLeft = source.Vertices[vertexIndex], topRight = source.Vertices[vertexIndex + 2];
        // Corners 0 and 2 lie opposite each other, so their mean is the centre. Corners (10, 0)
        // and (20, 8) give (15, 4), and at scale 0.5 the first corner moves to (12.5, 2).
        var centre = new Vector3((bottomLeft.X + topRight.X) / 2f, (bottomLeft.Y + topRight.Y) / 2f, 0f);
        float s = EvaluateCharacterScaleInCurve(scaleCurve, time);
        _modifiedCharScale.Add(s);
        // The position in the scale list, which counts only the glyphs scaled this frame, so it
        // can differ from the character index.
        _scaleSortingOrder.Add(_modifiedCharScale.Count - 1);
        _matrix = Matrix4x4.CreateScale(s);
        for (int k = 0; k < 4; k++)
        {
            int v = vertexIndex + k;
            target.Vertices[v] = Vector3.Transform(source.Vertices[v] - centre, _matrix) + centre;
            target.Uvs0[v] = source.Uvs[v];
            // Sorting moves quads about: their colours come back from the rest pose before this frame's colour.
            if (_sortGeometryByScale)
                target.Colors32[v] = source.Colors[v];
        }
        // There is one entry per four vertices, so vertex 8 belongs to quad 2; it is restored
        // together with the vertices it goes with.
        target.QuadGlyphs[vertexIndex / 4] = source.Glyphs[vertexIndex / 4];
    }

    public void EvaluateColor(Gradient colorGradient, int materialIndex, int vertexIndex, float time)
    {
        UIRichText? label = TextComponent;
        if (label is null || materialIndex >= label.TextInfo.MeshCount)
            return;
        ApplyVertexColor(label.TextInfo.Mesh(materialIndex).Colors32, EvaluateCharacterColorInCurve(colorGradient, time), vertexIndex);
    }

    /// <summary>Writes the colour at the character's quad; false when it has none.</summary>
    public bool ApplyCharacterColor(int characterIndex, Color32 color)
    {
        UIRichText? label = TextComponent;
        if (label is null || characterIndex < 0 || characterIndex >= label.TextInfo.CharacterCount)
            return false;
        TextCharacterInfo character = label.TextInfo.Characters[characterIndex];
        if (character.MaterialIndex < 0 || character.VertexIndex < 0 || character.MaterialIndex >= label.TextInfo.MeshCount)
            return false;
        Color32[] colors = label.TextInfo.Mesh(character.MaterialIndex).Colors32;
        if (colors.Length == 0)
            return false;
        ApplyVertexColor(colors, color, character.VertexIndex);
        return true;
    }

    /// <summary>The four colours of the quad at <paramref name="vertexIndex"/>: all of the colour, or only its alpha.</summary>
    public void ApplyVertexColor(Color32[]? vertexColors, Color32 color, int vertexIndex)
    {
        if (vertexColors is null || vertexIndex < 0 || vertexIndex + 3 >= vertexColors.Length)
            return;
        // Without _useColor the vertex keeps its red, green and blue, so a yellow word stays
        // yellow while its opacity follows the gradient.
        for (int k = 0; k < 4; k++)
            vertexColors[vertexIndex + k] = _useColor ? color : vertexColors[vertexIndex + k].WithAlpha(color.A);
    }

    public void ApplyChanges(List<float> modifiedCharScale, List<int> scaleSortingOrder)
    {
        UIRichText? label = TextComponent;
        if (label is null)
            return;
        for (int m = 0; m < label.TextInfo.MeshCount; m++)
        {
            if (_sortGeometryByScale)
            {
                // Must precede the upload below, which would otherwise send the quads in their
                // unsorted order.
                scaleSortingOrder.Sort(_byScale);
                label.TextInfo.Mesh(m).SortQuads(scaleSortingOrder);
            }
            label.UploadMesh(m);
        }
    }

    public static Color32 EvaluateCharacterColorInCurve(Gradient colorGradient, float time) => colorGradient.Evaluate(time);

    public static float EvaluateCharacterScaleInCurve(Curve animationCurve, float time) => animationCurve.Evaluate(time);

    /// <summary>
    /// A curve without keys counts as zero long. In a seamless loop that makes the period 0, and
    /// EvaluateAtTime then uses the plain time since the start instead of a remainder.
    /// </summary>
    static float LastKeyTime(Curve curve) => curve.Keys.Count > 0 ? curve.Keys[^1].Time : 0f;

    // The start times of the run, summed once: the curve and the count stay for the run.
    float[] Starts(Curve characterDelay, int count)
    {
        // The curve is compared by reference, so keys changed in place go unnoticed until
        // TakeRestPose resets the count.
        if (ReferenceEquals(_startsCurve, characterDelay) && _startsCount == count)
            return _starts;
        // The buffer only grows and may be longer than the count; entries past the count are left
        // over from a longer text.
        if (_starts.Length < count)
            _starts = new float[count];
        float sum = 0f;
        for (int i = 0; i < count; i++)
        {
            // A running total gives the same starts as EvaluateCharacterDelay without summing
            // again from zero for each character.
            sum += characterDelay.Evaluate(i / (float)count);
            _starts[i] = sum;
        }
        _startsCurve = characterDelay;
        _startsCount = count;
        return _starts;
    }

    void TakeRestPose(UIRichText label)
    {
        _restVersion = label.MeshVersion;
        // No real count matches -1, so the next call to Starts sums the delays afresh.
        _startsCount = -1;
        for (int m = 0; m < label.TextInfo.MeshCount; m++)
            _rest[m].Take(label.TextInfo.Mesh(m));
    }

    sealed class RestPose
    {
        public Vector3[] Vertices = [];
        public Vector2[] Uvs = [];
        public Color32[] Colors = [];
        public int[] Glyphs = [];

        public void Take(TextMeshInfo mesh)
        {
            int vertices = mesh.VertexCount;
            // Buffers are reused while the vertex count is unchanged. Glyphs is resized only along
            // with them, which relies on the quad count following the vertex count.
            if (Vertices.Length != vertices)
            {
                Vertices = new Vector3[vertices];
                Uvs = new Vector2[vertices];
                Colors = new Color32[vertices];
                Glyphs = new int[mesh.QuadCount];
            }
            // The values are copied because the animation overwrites the mesh's own arrays;
            // keeping references would lose the unscaled shape after one frame.
            Array.Copy(mesh.Vertices, Vertices, vertices);
            Array.Copy(mesh.Uvs0, Uvs, vertices);
            Array.Copy(mesh.Colors32, Colors, vertices);
            Array.Copy(mesh.QuadGlyphs, Glyphs, mesh.QuadCount);
        }
    }
}
