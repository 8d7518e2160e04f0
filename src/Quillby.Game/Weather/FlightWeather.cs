using System.Globalization;

namespace Quillby.Game.Weather;

/// <summary>The weather a briefing names.</summary>
public enum WeatherKind { Clear, Warm, Cloudy, Rainy, Fog, Storm, Cold }

/// <summary>What falls from the sky.</summary>
public enum Precipitation { None, Rain, Snow }

/// <summary>
/// The hour and the weather one flight gets: read from the briefing once, when the flight scene is
/// built, and never changed during the flight. Lengths are metres, speeds metres per second.
/// </summary>
public sealed record FlightWeather
{
    public WeatherKind Kind { get; init; }
    /// <summary>Local time of the departure, 0 ≤ hour &lt; 24.</summary>
    public float Hour { get; init; } = 12f;
    public float VisibilityMeters { get; init; } = 40000f;
    /// <summary>Overcast layer's base and top above sea level; NaN when there is none.</summary>
    public float CloudBaseMeters { get; init; } = float.NaN;
    public float CloudTopMeters { get; init; } = float.NaN;
    /// <summary>Visibility inside the layer.</summary>
    public float InCloudVisibilityMeters { get; init; } = 80f;
    /// <summary>0 a blue sky, 1 a sky covered; how many scattered clouds drift about.</summary>
    public float CloudCover { get; init; } = 0.2f;
    /// <summary>Where the wind blows from, degrees clockwise from north (+Z), like a runway's heading.</summary>
    public float WindFromDegrees { get; init; }
    public float WindSpeed { get; init; }
    /// <summary>How much more than the mean wind the gusts reach.</summary>
    public float GustSpeed { get; init; }
    /// <summary>Root-mean-square of the turbulence's velocity at low level.</summary>
    public float TurbulenceIntensity { get; init; }
    /// <summary>Rising air over land in the day: gentle bumps.</summary>
    public bool Thermals { get; init; }
    public Precipitation Precipitation { get; init; }
    /// <summary>0 none .. 1 the heaviest rain or snow.</summary>
    public float PrecipitationRate { get; init; }
    public bool Lightning { get; init; }
    public bool WetRunways { get; init; }
    public bool SnowOnGround { get; init; }
    /// <summary>The seed of this flight's gusts, flashes and drops, drawn from the world's random numbers.</summary>
    public int Seed { get; init; }

    public bool HasCloudLayer => !float.IsNaN(CloudBaseMeters);

    /// <summary>0 full day .. 1 full night, with dawn and dusk in between.</summary>
    public float Darkness => DarknessAt(Hour);

    /// <summary>A clear, calm noon: the hangar's preview, the practice field and "always clear".</summary>
    public static FlightWeather ClearNoon { get; } = new() { Kind = WeatherKind.Clear, Hour = 12f };

    public const float Knot = 0.514444f;
    public const float Foot = 0.3048f;

    /// <summary>The most wind a take-off is given from behind: more, and a heavy aircraft runs out of runway.</summary>
    public const float MaxTakeOffTailwind = 10f * Knot;

    /// <summary>
    /// The flight of a briefing: its hour and, when <paramref name="asBriefed"/>, its weather, with the
    /// wind from within 60° of <paramref name="landingHeadingDegrees"/> (a headwind on the landing).
    /// Where the take-off runs the other way, the wind turns within those 60° toward its heading and,
    /// if that is not enough, blows no harder than <see cref="MaxTakeOffTailwind"/> behind it.
    /// With "always clear" the hour stays and the weather is clear and calm.
    /// </summary>
    public static FlightWeather For(string expectedWeather, string departureTime, float landingHeadingDegrees, bool asBriefed, Platform.RandomSource random,
        float? takeOffHeadingDegrees = null)
    {
        var w = Briefed(expectedWeather, departureTime, landingHeadingDegrees, asBriefed, random);
        return takeOffHeadingDegrees is float takeOff ? EasedForTakeOff(w, landingHeadingDegrees, takeOff) : w;
    }

    private static FlightWeather EasedForTakeOff(FlightWeather w, float landing, float takeOff)
    {
        if (w.WindSpeed <= 0f || Tailwind(w.WindFromDegrees, w.WindSpeed, takeOff) <= MaxTakeOffTailwind) return w;
        // The offset from the landing heading that least blows behind the take-off, and the one nearest
        // to the drawn wind that is already gentle enough.
        float best = Math.Clamp(SignedDegrees(takeOff - landing), -60f, 60f);
        float drawn = SignedDegrees(w.WindFromDegrees - landing);
        float from = w.WindFromDegrees;
        for (int i = 1; i <= 12; i++)
        {
            float off = drawn + (best - drawn) * i / 12f;
            from = Wrap360(landing + off);
            if (Tailwind(from, w.WindSpeed, takeOff) <= MaxTakeOffTailwind) break;
        }
        float tail = Tailwind(from, w.WindSpeed, takeOff);
        float scale = tail > MaxTakeOffTailwind ? MaxTakeOffTailwind / tail : 1f;
        return w with { WindFromDegrees = from, WindSpeed = w.WindSpeed * scale, GustSpeed = w.GustSpeed * scale };
    }

    /// <summary>The part of a wind from <paramref name="from"/> that blows along <paramref name="heading"/> (from behind).</summary>
    public static float Tailwind(float from, float speed, float heading) => -speed * MathF.Cos((from - heading) * MathF.PI / 180f);

    private static float SignedDegrees(float d) => ((d % 360f) + 540f) % 360f - 180f;

    private static FlightWeather Briefed(string expectedWeather, string departureTime, float landingHeadingDegrees, bool asBriefed, Platform.RandomSource random)
    {
        float hour = ParseHour(departureTime);
        int seed = random.Range(1, int.MaxValue);
        // Every draw is made whatever the setting, so the rest of the flight's random numbers do not
        // depend on it.
        float windOffset = random.Range(-60f, 60f);
        float windPick = random.Range(0f, 1f);
        float basePick = random.Range(0f, 1f);
        float visibilityPick = random.Range(0f, 1f);
        var kind = asBriefed ? ParseKind(expectedWeather) : WeatherKind.Clear;
        float windFrom = Wrap360(landingHeadingDegrees + windOffset);
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        return kind switch
        {
            WeatherKind.Warm => new FlightWeather
            {
                Kind = kind, Hour = hour, Seed = seed, VisibilityMeters = Lerp(10000f, 15000f, visibilityPick), CloudCover = 0.3f,
                WindFromDegrees = windFrom, WindSpeed = Lerp(2f, 6f, windPick) * Knot, GustSpeed = 3f * Knot,
                TurbulenceIntensity = 0.6f, Thermals = DarknessAt(hour) < 0.5f,
            },
            WeatherKind.Cloudy => new FlightWeather
            {
                Kind = kind, Hour = hour, Seed = seed, VisibilityMeters = 20000f, CloudCover = 0.5f,
                CloudBaseMeters = Lerp(1500f, 3000f, basePick) * Foot, CloudTopMeters = Lerp(1500f, 3000f, basePick) * Foot + 450f,
                WindFromDegrees = windFrom, WindSpeed = Lerp(6f, 12f, windPick) * Knot, GustSpeed = 5f * Knot, TurbulenceIntensity = 0.8f,
            },
            WeatherKind.Rainy => new FlightWeather
            {
                Kind = kind, Hour = hour, Seed = seed, VisibilityMeters = Lerp(4500f, 5500f, visibilityPick), CloudCover = 0.8f,
                CloudBaseMeters = Lerp(1200f, 1800f, basePick) * Foot, CloudTopMeters = Lerp(1200f, 1800f, basePick) * Foot + 900f,
                WindFromDegrees = windFrom, WindSpeed = Lerp(8f, 14f, windPick) * Knot, GustSpeed = 6f * Knot, TurbulenceIntensity = 1.0f,
                Precipitation = Precipitation.Rain, PrecipitationRate = 0.5f, WetRunways = true,
            },
            WeatherKind.Fog => new FlightWeather
            {
                Kind = kind, Hour = hour, Seed = seed, VisibilityMeters = Lerp(800f, 1500f, visibilityPick), CloudCover = 0f,
                WindFromDegrees = windFrom, WindSpeed = Lerp(0f, 3f, windPick) * Knot, GustSpeed = 0f, TurbulenceIntensity = 0.1f,
                WetRunways = true,
            },
            WeatherKind.Storm => new FlightWeather
            {
                Kind = kind, Hour = hour, Seed = seed, VisibilityMeters = Lerp(3000f, 4000f, visibilityPick), CloudCover = 1f,
                CloudBaseMeters = Lerp(1500f, 2200f, basePick) * Foot, CloudTopMeters = Lerp(1500f, 2200f, basePick) * Foot + 2500f,
                WindFromDegrees = windFrom, WindSpeed = Lerp(20f, 30f, windPick) * Knot, GustSpeed = 10f * Knot, TurbulenceIntensity = 2.2f,
                Precipitation = Precipitation.Rain, PrecipitationRate = 1f, Lightning = true, WetRunways = true,
            },
            WeatherKind.Cold => new FlightWeather
            {
                Kind = kind, Hour = hour, Seed = seed, VisibilityMeters = 30000f, CloudCover = 0.4f,
                WindFromDegrees = windFrom, WindSpeed = Lerp(4f, 10f, windPick) * Knot, GustSpeed = 4f * Knot, TurbulenceIntensity = 0.5f,
                Precipitation = Precipitation.Snow, PrecipitationRate = 0.5f, SnowOnGround = true,
            },
            _ => new FlightWeather
            {
                Kind = WeatherKind.Clear, Hour = hour, Seed = seed, VisibilityMeters = 40000f, CloudCover = 0.2f,
                WindFromDegrees = windFrom, WindSpeed = asBriefed ? Lerp(0f, 6f, windPick) * Knot : 0f,
                GustSpeed = asBriefed ? 2f * Knot : 0f, TurbulenceIntensity = asBriefed ? 0.3f : 0f,
            },
        };
    }

    /// <summary>The briefing's weather word; anything unknown is Clear.</summary>
    public static WeatherKind ParseKind(string? text) =>
        Enum.TryParse(text?.Trim(), ignoreCase: true, out WeatherKind kind) && Enum.IsDefined(kind) ? kind : WeatherKind.Clear;

    /// <summary>"3:57 AM" → 3.95, "12:10 PM" → 12.17, "12:17 AM" → 0.28; anything unreadable is noon.</summary>
    public static float ParseHour(string? text)
    {
        if (DateTime.TryParseExact(text?.Trim(), "h:mm tt", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
            return t.Hour + t.Minute / 60f;
        return 12f;
    }

    /// <summary>Night before about 5:30 and after about 20:00, an hour of dawn or dusk at each edge.</summary>
    public static float DarknessAt(float hour)
    {
        hour = ((hour % 24f) + 24f) % 24f;
        if (hour < 5f) return 1f;
        if (hour < 6.5f) return 1f - (hour - 5f) / 1.5f;
        if (hour < 19f) return 0f;
        if (hour < 20.5f) return (hour - 19f) / 1.5f;
        return 1f;
    }

    private static float Wrap360(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
