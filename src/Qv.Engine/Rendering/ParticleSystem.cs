using System.Numerics;
using Qv.Engine.Time;

namespace Qv.Engine.Rendering;

/// <summary>
/// Emits particles at a rate and in bursts, moves them by their speed and gravity, and draws them
/// as soft discs (or <see cref="ParticleSprite"/>) whose size and colour change over their life.
/// Runs on game time, so it halts in pause and slows in slow motion. A fixed <see cref="Seed"/>
/// gives the same particles every run.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    const int DiscSegments = 10;
    const int FewestDiscSegments = 4;

    // How far (pixels) a disc's outline may fall inside the true circle: a small disc takes fewer
    // slices, which no one can tell apart within half a pixel of a rim that fades out anyway.
    const float DiscTolerancePixels = 0.5f;

    // The disc's spokes for each slice count, the same for every particle of every frame: worked out once.
    static readonly Vector2[][] s_discSpokes = Spokes();
    static readonly (int MinX, int MaxX, int MinY, int MaxY)[] s_discExtremes = Extremes(s_discSpokes);

    // The smallest on-screen radius (pixels) that each slice count is kept for.
    static readonly float[] s_discRadiusFor = SliceRadii();

    // Made when the system is created (its template's values are set by then), not at its first
    // particle: pooled effects first emit inside a frame. No larger than the system may ever hold.
    const int InitialCapacity = 64;
    Particle[] _particles = [];
    int _count;
    float _cycleTime;
    float _emitDebt;
    uint _random = 0x9E3779B9u;
    int _nextBurst;
    bool _playing;
    int _maxParticles = 500;

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    public bool PlayOnStart { get; set; } = true;
    public bool Looping { get; set; } = true;

    /// <summary>Length of one emission cycle in seconds; bursts repeat every cycle when looping.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public float MinLifetime { get; set; } = 1f;
    public float MaxLifetime { get; set; } = 1f;
    public float MinSpeed { get; set; } = 5f;
    public float MaxSpeed { get; set; } = 5f;

    /// <summary>Diameter at birth, world units.</summary>
    public float MinSize { get; set; } = 1f;

    public float MaxSize { get; set; } = 1f;

    /// <summary>Factor on the size at birth over the particle's life (0..1); constant 1 when null.</summary>
    public Curve? SizeOverLifetime { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Degrees that new particles start turned by.</summary>
    public float StartRotation { get; set; }

    /// <summary>Multiplies <see cref="StartColor"/> over the particle's life (0..1): fades out by default.</summary>
    public Gradient ColorOverLifetime { get; set; } = s_fadeOut;

    // A gradient cannot change once made: every system without its own shares the default.
    static readonly Gradient s_fadeOut = Gradient.Between(Color.White, Color.White.WithAlpha(0f));

    /// <summary>Acceleration in world units per second squared, in the world's axes.</summary>
    public Vector2 Gravity { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Direction of emission in degrees in the object's space (90 is up) and the spread around it.</summary>
    public float EmissionAngle { get; set; } = 90f;

    public float EmissionSpread { get; set; } = 30f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Drawn for each particle, scaled to its size; soft discs when null.</summary>
    public Sprite? ParticleSprite { get; set; }

    public uint Seed
    {
        set => _random = value == 0 ? 1u : value;
    }

    public bool IsPlaying => _playing;
    public int ParticleCount => _count;

    internal override DrawKind Kind => DrawKind.Particles;

    // World-space soft discs stay inside their bounds (the camera's margin covers the soft rim), so a
    // camera may skip them out of view; scaled and shaped particles reach past theirs.
    internal override bool Cullable => SimulationSpace == ParticleSpace.World && ParticleSprite is null;

    public override Rect Bounds
    {
        get
        {
            if (_count == 0)
                return EmptyBounds;
            Matrix3x2 toWorld = SimulationSpace == ParticleSpace.World ? Matrix3x2.Identity : Transform.WorldMatrix;
            Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            for (int i = 0; i < _count; i++)
            {
                ref Particle p = ref _particles[i];
                Vector2 centre = Vector2.Transform(p.Position, toWorld);
                var half = new Vector2(SizeAt(p, p.Age / p.Lifetime) / 2f);
                min = Vector2.Min(min, centre - half);
                max = Vector2.Max(max, centre + half);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The particles alive now: position (in the simulation space), size and colour.</summary>
    public ParticleView GetParticle(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        ref Particle p = ref _particles[index];
        float life = p.Age / p.Lifetime;
        return new ParticleView(p.Position, p.Velocity, SizeAt(p, life), ColorAt(life), p.Age);
    }

    /// <summary>
    /// Copies the live particles into <paramref name="buffer"/> (as many as fit) and returns how many
    /// were copied. Together with <see cref="SetParticles"/> this lets effects steer particles in flight.
    /// </summary>
    public int GetParticles(Span<ParticleState> buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        for (int i = 0; i < n; i++)
        {
            ref Particle p = ref _particles[i];
            buffer[i] = new ParticleState
            {
                Position = p.Position,
                Velocity = p.Velocity,
                StartLifetime = p.Lifetime,
                RemainingLifetime = p.Lifetime - p.Age,
                Rotation = p.Rotation,
            };
        }
        return n;
    }

    /// <summary>
    /// Writes the first particles back from <paramref name="particles"/>, in the order
    /// <see cref="GetParticles"/> gave them. Size and colour stay with each particle.
    /// </summary>
    public void SetParticles(ReadOnlySpan<ParticleState> particles)
    {
        int n = Math.Min(particles.Length, _count);
        for (int i = 0; i < n; i++)
        {
            ref Particle p = ref _particles[i];
            ParticleState s = particles[i];
            p.Position = s.Position;
            p.Velocity = s.Velocity;
            p.Rotation = s.Rotation;
            if (s.StartLifetime > 0f)
                p.Lifetime = s.StartLifetime;
            p.Age = p.Lifetime - s.RemainingLifetime;
        }
    }

    /// <summary>True while the emitter emits or any particle is alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    public void Play()
    {
        if (!_playing)
        {
            _playing = true;
            _cycleTime = 0f;
            _nextBurst = 0;
            _emitDebt = 0f;
        }
    }

    /// <summary>Stops emitting; particles alive go on until their life ends.</summary>
    public void Stop() => _playing = false;

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < _maxParticles; i++)
            Spawn();
    }

    /// <summary>Advances the particles by <paramref name="deltaTime"/> seconds (the frame loop calls this).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        Vector2 gravity = SimulationSpace == ParticleSpace.World ? Gravity : LocalGravity();
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
        }
        if (_playing)
            EmitOverTime(deltaTime);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_particles.Length == 0)
            _particles = TakeBuffer(Math.Min(InitialCapacity, _maxParticles));
    }

    protected override void OnDestroy()
    {
        GiveBuffer(_particles);
        _particles = [];
        _count = 0;
        base.OnDestroy();
    }

    // The first buffers of systems that went, by length, for the next ones made in this game: a new
    // round's or match's effects take the last one's room. Only lengths that are asked for are kept,
    // and a bounded number of each, so that no match leaves more behind than the last one used.
    static readonly StateSlot<Dictionary<int, Stack<Particle[]>>> s_spareBuffers = new(() => new());
    const int SparesPerLength = 256;

    static Particle[] TakeBuffer(int length)
    {
        if (length <= 0)
            return [];
        Dictionary<int, Stack<Particle[]>> spares = s_spareBuffers.Value;
        lock (spares)
        {
            if (spares.TryGetValue(length, out Stack<Particle[]>? stack) && stack.TryPop(out Particle[]? buffer))
                return buffer;
        }
        return new Particle[length];
    }

    static void GiveBuffer(Particle[] buffer)
    {
        if (buffer.Length == 0 || buffer.Length > InitialCapacity)
            return;
        Dictionary<int, Stack<Particle[]>> spares = s_spareBuffers.Value;
        lock (spares)
        {
            if (!spares.TryGetValue(buffer.Length, out Stack<Particle[]>? stack))
                spares.Add(buffer.Length, stack = new Stack<Particle[]>());
            if (stack.Count < SparesPerLength)
                stack.Push(buffer);
        }
    }

    protected override void Start()
    {
        if (PlayOnStart)
            Play();
    }

    /// <summary>Factor on the time the effect runs at: 2 plays it twice as fast.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    protected override void Update() => Simulate(Clock.DeltaTime * SimulationSpeed);

    void EmitOverTime(float deltaTime)
    {
        float cycleStart = _cycleTime;
        _cycleTime += deltaTime;
        for (int b = _nextBurst; b < Bursts.Count; b++)
        {
            ParticleBurst burst = Bursts[b];
            if (burst.Time >= cycleStart && burst.Time < _cycleTime)
            {
                Emit(burst.Count);
                _nextBurst = b + 1;
            }
        }
        _emitDebt += EmissionRate * deltaTime;
        int due = (int)_emitDebt;
        _emitDebt -= due;
        Emit(due);

        if (_cycleTime >= Duration)
        {
            if (Looping)
            {
                _cycleTime -= Duration;
                _nextBurst = 0;
            }
            else
            {
                _playing = false;
            }
        }
    }

    void Spawn()
    {
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(4, _particles.Length * 2)));
        float angle = (EmissionAngle + (NextFloat() - 0.5f) * EmissionSpread) * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float speed = Range(MinSpeed, MaxSpeed);
        float r = ShapeRadius * MathF.Sqrt(NextFloat());
        float a = NextFloat() * MathF.Tau;
        Vector2 offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        var particle = new Particle
        {
            Position = offset,
            Velocity = direction * speed,
            Lifetime = MathF.Max(1e-3f, Range(MinLifetime, MaxLifetime)),
            Size = Range(MinSize, MaxSize),
            Rotation = StartRotation,
        };
        if (SimulationSpace == ParticleSpace.World)
        {
            particle.Position = Transform.TransformPoint(offset);
            Vector2 worldDirection = Transform.TransformVector(direction);
            float length = worldDirection.Length();
            particle.Velocity = (length > 1e-6f ? worldDirection / length : direction) * speed;
        }
        _particles[_count++] = particle;
    }

    Vector2 LocalGravity()
    {
        Vector2 local = Transform.InverseTransformVector(Gravity);
        return float.IsFinite(local.X) && float.IsFinite(local.Y) ? local : Vector2.Zero;
    }

    internal override void Draw(RenderContext context)
    {
        if (_count == 0 || Color.A <= 0f)
            return;
        Matrix3x2 toWorld = SimulationSpace == ParticleSpace.World ? Matrix3x2.Identity : Transform.WorldMatrix;
        float scale = SimulationSpace == ParticleSpace.World ? 1f : MathF.Sqrt(MathF.Abs(toWorld.GetDeterminant()));
        TriangleMesh? shape = ParticleSprite is { Texture: null } sprite ? sprite.Geometry : null;
        // The shape's full mesh has the most triangles of any detail it is drawn at.
        ReadOnlySpan<RenderVertex> mesh = shape is null ? default : shape.Triangles;
        int perParticle = mesh.IsEmpty ? DiscSegments * 9 : mesh.Length;
        Span<RenderVertex> vertices = context.Vertices(_count * perParticle);
        int written = 0;
        // What can be seen is bounded as it is written (the recording backend would read it all again);
        // min and max order -0 below 0 and keep NaN, so the order points are taken in does not matter.
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            float life = p.Age / p.Lifetime;
            Vector2 centre = Vector2.Transform(p.Position, toWorld);
            float size = SizeAt(p, life) * scale;
            Color color = ColorAt(life) * Color;
            if (mesh.IsEmpty)
            {
                float radius = size * 0.5f;
                int slices = DiscSlices(radius / context.PixelSize);
                // A disc wholly outside what the camera can show is not written (rain falls far past the
                // view); the draw is still bounded as a whole, as a sprite partly out of view is.
                if (SimulationSpace == ParticleSpace.World && context.CullRect is { } view && !(centre.X + radius >= view.X && centre.X - radius <= view.XMax
                    && centre.Y + radius >= view.Y && centre.Y - radius <= view.YMax))
                {
                    DiscBounds(centre, radius, color, slices, ref min, ref max);
                    continue;
                }
                written += SoftDisc(vertices[written..], centre, radius, color, slices, ref min, ref max);
            }
            else
            {
                float unit = size / MathF.Max(ParticleSprite!.Size.X, ParticleSprite.Size.Y);
                // A round shape drawn a few pixels wide takes the coarser mesh a sprite of that size would.
                mesh = shape!.ForScale(unit / context.PixelSize).Triangles;
                int from = written;
                if (p.Rotation == 0f)
                {
                    foreach (RenderVertex v in mesh)
                        vertices[written++] = new RenderVertex(centre + v.Position * unit, v.Color * color);
                }
                else
                {
                    (float sin, float cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
                    foreach (RenderVertex v in mesh)
                    {
                        Vector2 at = v.Position * unit;
                        vertices[written++] = new RenderVertex(centre + new Vector2(at.X * cos - at.Y * sin, at.X * sin + at.Y * cos), v.Color * color);
                    }
                }
                for (int v = from; v < written; v++)
                {
                    if (vertices[v].Color.A <= 0f)
                        continue;
                    min = Vector2.Min(min, vertices[v].Position);
                    max = Vector2.Max(max, vertices[v].Position);
                }
            }
        }
        if (written == 0)
            return;
        if (min.X > max.X)
            min = max = vertices[0].Position;
        context.Backend.DrawTriangles(Info(StartColor * Color) with { Seen = Rect.FromMinMax(min, max) }, vertices[..written]);
    }

    /// <summary>The fewest slices whose outline stays within <see cref="DiscTolerancePixels"/> of a circle of this radius.</summary>
    static int DiscSlices(float radiusPixels)
    {
        // NaN and huge radii take every slice.
        for (int n = FewestDiscSegments; n < DiscSegments; n++)
            if (radiusPixels <= s_discRadiusFor[n])
                return n;
        return DiscSegments;
    }

    // The share of a soft disc's radius that is solid; the rest fades out.
    const float DiscCore = 0.55f;

    /// <summary>Takes in what a soft disc shows: its rim is transparent, so only the centre and the core's points.</summary>
    static void DiscBounds(Vector2 centre, float radius, Color color, int segments, ref Vector2 min, ref Vector2 max)
    {
        if (color.A <= 0f)
            return;
        Vector2[] spokes = s_discSpokes[segments];
        float innerRadius = radius * DiscCore;
        if (innerRadius >= 0f)
        {
            // centre + d * r grows with d for r >= 0, so the spokes that reach furthest along each
            // axis give the core's bounds, and the centre lies between them.
            (int minX, int maxX, int minY, int maxY) = s_discExtremes[segments];
            min = Vector2.Min(min, new Vector2(centre.X + spokes[minX].X * innerRadius, centre.Y + spokes[minY].Y * innerRadius));
            max = Vector2.Max(max, new Vector2(centre.X + spokes[maxX].X * innerRadius, centre.Y + spokes[maxY].Y * innerRadius));
            return;
        }
        min = Vector2.Min(min, centre);
        max = Vector2.Max(max, centre);
        for (int s = 0; s <= segments; s++)
        {
            Vector2 inner = centre + spokes[s] * innerRadius;
            min = Vector2.Min(min, inner);
            max = Vector2.Max(max, inner);
        }
    }

    /// <summary>A disc with a solid core and an edge fading to transparent, so particles look soft.</summary>
    static int SoftDisc(Span<RenderVertex> output, Vector2 centre, float radius, Color color, int segments, ref Vector2 min, ref Vector2 max)
    {
        Color edge = color.WithAlpha(0f);
        Vector2[] spokes = s_discSpokes[segments];
        float innerRadius = radius * DiscCore;
        DiscBounds(centre, radius, color, segments, ref min, ref max);
        Span<RenderVertex> written = output[..(segments * 9)];
        var c = new RenderVertex(centre, color);
        // Each spoke's inner and outer point once: neighbouring slices share them.
        var i0 = new RenderVertex(centre + spokes[0] * innerRadius, color);
        var o0 = new RenderVertex(centre + spokes[0] * radius, edge);
        for (int s = 0; s < segments; s++)
        {
            Vector2 d = spokes[s + 1];
            var i1 = new RenderVertex(centre + d * innerRadius, color);
            var o1 = new RenderVertex(centre + d * radius, edge);
            // The last place first: one range check covers the slice's nine.
            Span<RenderVertex> slice = written.Slice(s * 9, 9);
            slice[8] = i1;
            slice[0] = c; slice[1] = i0; slice[2] = i1;
            slice[3] = i0; slice[4] = o0; slice[5] = o1;
            slice[6] = i0; slice[7] = o1;
            i0 = i1;
            o0 = o1;
        }
        return segments * 9;
    }

    // For each slice count, the spokes furthest left, right, down and up.
    static (int MinX, int MaxX, int MinY, int MaxY)[] Extremes(Vector2[][] spokes)
    {
        var extremes = new (int, int, int, int)[spokes.Length];
        for (int n = 0; n < spokes.Length; n++)
        {
            Vector2[]? table = spokes[n];
            if (table is null)
                continue;
            int minX = 0, maxX = 0, minY = 0, maxY = 0;
            for (int s = 1; s < table.Length; s++)
            {
                if (table[s].X < table[minX].X) minX = s;
                if (table[s].X > table[maxX].X) maxX = s;
                if (table[s].Y < table[minY].Y) minY = s;
                if (table[s].Y > table[maxY].Y) maxY = s;
            }
            extremes[n] = (minX, maxX, minY, maxY);
        }
        return extremes;
    }

    static Vector2[][] Spokes()
    {
        var tables = new Vector2[DiscSegments + 1][];
        for (int n = FewestDiscSegments; n <= DiscSegments; n++)
        {
            var spokes = new Vector2[n + 1];
            for (int s = 0; s <= n; s++)
            {
                float a = MathF.Tau * s / n;
                spokes[s] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            tables[n] = spokes;
        }
        return tables;
    }

    // A regular n-gon's edge midpoints sit r (1 - cos(pi / n)) inside the circle.
    static float[] SliceRadii()
    {
        var radii = new float[DiscSegments + 1];
        for (int n = FewestDiscSegments; n <= DiscSegments; n++)
            radii[n] = DiscTolerancePixels / (1f - MathF.Cos(MathF.PI / n));
        return radii;
    }

    float SizeAt(in Particle p, float life) => SizeOverLifetime is { } curve ? p.Size * curve.Evaluate(life) : p.Size;

    Color ColorAt(float life) => StartColor * ColorOverLifetime.Evaluate(life);

    float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>A value in [min, max] from the emitter's own generator: looks vary without touching a match's seeded stream.</summary>
    public float RandomRange(float min, float max) => Range(min, max);

    /// <summary>xorshift32: cheap, and the same sequence for the same seed on every machine.</summary>
    float NextFloat()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
    }
}
