namespace Quillby.Platform.Audio;

/// <summary>
/// Every sound of the game by name, synthesised on first use and cached for the life of the
/// process. Names: "EngineRun", "EngineStart", "Wind", "WheelRoll", "StallHorn", "GearMotor",
/// "GearRefused", "TapClick", "Scrape", the weather's "Rain", "Thunder" and "Gusts", and the background pieces "Sounds/sound_1" … "Sounds/sound_5".
/// </summary>
public static class ClipLibrary
{
    public const string EngineRun = "EngineRun";
    public const string EngineStart = "EngineStart";
    public const string Wind = "Wind";
    public const string WheelRoll = "WheelRoll";
    public const string StallHorn = "StallHorn";
    public const string GearMotor = "GearMotor";
    public const string GearRefused = "GearRefused";
    public const string TapClick = "TapClick";
    public const string Scrape = "Scrape";
    public const string Rain = "Rain";
    public const string Thunder = "Thunder";
    public const string Gusts = "Gusts";
    public const string BackgroundPrefix = "Sounds/sound_";
    public const int BackgroundCount = 5;

    private static readonly Dictionary<string, Func<string, AudioClip>> Makers = BuildMakers();
    private static readonly Dictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static bool _piecesQueued;

    /// <summary>
    /// Whether the sound reaches a speaker (true unless told otherwise). With no output nothing reads
    /// the background pieces' samples, so they are not made ahead: each is made only if read.
    /// </summary>
    public static bool Heard { get; set; } = true;

    /// <summary>Every name the library can make.</summary>
    public static IEnumerable<string> Names => Makers.Keys;

    public static bool Contains(string name) => name != null && Makers.ContainsKey(name);

    /// <summary>The clip of that name, made on first request; null for an unknown name.</summary>
    public static AudioClip? Get(string name)
    {
        if (name == null || !Makers.ContainsKey(name)) return null;
        bool piece = name.StartsWith(BackgroundPrefix, StringComparison.Ordinal);
        var clip = Entry(name).Value;
        // A flight asks for a new piece every few minutes, and making one takes a long frame and
        // megabytes: once the first is asked for, all are made aside (the one asked for first).
        if (piece && Heard) QueuePieces(clip);
        return clip;
    }

    private static Lazy<AudioClip> Entry(string name)
    {
        // Parallel test collections may ask at once; the clip itself is made outside the lock.
        lock (Gate)
        {
            if (!Cache.TryGetValue(name, out var entry))
            {
                var make = Makers[name];
                entry = new Lazy<AudioClip>(() => make(name), LazyThreadSafetyMode.ExecutionAndPublication);
                Cache[name] = entry;
            }
            return entry;
        }
    }

    private static void QueuePieces(AudioClip first)
    {
        lock (Gate)
        {
            if (_piecesQueued) return;
            _piecesQueued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            // A piece that fails here fails again, and is reported, where it is read.
            Prepare(first);
            for (int i = 1; i <= BackgroundCount; i++)
                try { Prepare(Entry(BackgroundPrefix + i).Value); }
                catch (Exception) { }
        }, null);
    }

    private static void Prepare(AudioClip piece)
    {
        if (piece.Made) return;
        try { piece.Prepare(); }
        catch (Exception) { return; }
        // Making a piece leaves several times its size in working arrays, and a flight that
        // allocates nothing would never collect them: they go now, in the background, piece by piece.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>Registers every clip as a resource under its name, so scenes load them by path.</summary>
    public static void RegisterResources(Scene.Resources resources)
    {
        foreach (var name in Makers.Keys)
        {
            var n = name;
            resources.RegisterAsset(n, () => Get(n)!);
        }
    }

    private static Dictionary<string, Func<string, AudioClip>> BuildMakers()
    {
        static Func<string, AudioClip> Now(Func<float[]> make) => name => new AudioClip(name, make());
        var m = new Dictionary<string, Func<string, AudioClip>>(StringComparer.Ordinal)
        {
            [EngineRun] = Now(SoundSynth.EngineRun),
            [EngineStart] = Now(SoundSynth.EngineStart),
            [Wind] = Now(SoundSynth.Wind),
            [WheelRoll] = Now(SoundSynth.WheelRoll),
            [StallHorn] = Now(SoundSynth.StallHorn),
            [GearMotor] = Now(SoundSynth.GearMotor),
            [GearRefused] = Now(SoundSynth.GearRefused),
            [TapClick] = Now(SoundSynth.TapClick),
            [Scrape] = Now(SoundSynth.Scrape),
            [Rain] = Now(SoundSynth.Rain),
            [Thunder] = Now(SoundSynth.Thunder),
            [Gusts] = Now(SoundSynth.Gusts),
        };
        for (int i = 0; i < BackgroundCount; i++)
        {
            var piece = MusicSynth.Pieces[i];
            // Tens of seconds each: their length is known at once, their samples made when needed
            // and kept as 16-bit steps.
            m[BackgroundPrefix + (i + 1)] = name => new AudioClip(name, MusicSynth.Length(piece), MusicSynth.SampleRate, () => AudioClip.ToPcm(MusicSynth.Render(piece)));
        }
        return m;
    }
}
