using System.Text.Json;
using System.Text.Json.Serialization;
using Ironyard.Engine.Services;

namespace Ironyard.Game.Mission;

/// <summary>
/// Loads the level table from Data/levels.json. Malformed data never stops the game: the loader logs
/// one clear line naming the file, the place and what is wrong. A file that is not a level table falls back
/// to an empty table (every level past the hand-built ones is then generated); a record with a value out of
/// bounds is dropped alone and only its levels are generated, so a bad edit can't cost a player a mission.
/// </summary>
public static class LevelTable
{
    public const string FileName = "levels.json";

    /// <summary>
    /// Accepts comments and trailing commas, which strict JSON forbids. An unknown member raises a
    /// JsonException instead of being ignored, so a misspelt field name is reported and does not
    /// silently leave its default in force.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The shipped table next to the game's assemblies.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    public static NumberOfLevels[] LoadDefault(ILog log) => Load(DefaultPath, log);

    public static NumberOfLevels[] Load(string path, ILog log)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: cannot read the level table ({ex.Message}); every table level will be generated");
            return [];
        }
        var problems = new List<string>();
        var result = Parse(json, out var error, problems);
        if (error is not null)
        {
            log.Error($"{path}: {error}; every table level will be generated");
            return [];
        }
        foreach (var problem in problems)
            log.Error($"{path}: {problem}");
        return result;
    }

    /// <summary>Parses and checks a table. On failure returns an empty table and a readable error.</summary>
    public static NumberOfLevels[] Parse(string json, out string? error) => Parse(json, out error, null);

    /// <summary>
    /// Parses and checks a table. A file that is not a level table gives an empty table and <paramref name="error"/>;
    /// a record with a value out of bounds is dropped alone (its levels are generated instead, which a record
    /// without waves means to the mission) and described in <paramref name="problems"/>.
    /// </summary>
    public static NumberOfLevels[] Parse(string json, out string? error, List<string>? problems)
    {
        FileModel? model;
        try
        {
            model = JsonSerializer.Deserialize<FileModel>(json, Options);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $"line {line + 1}" : "unknown line";
            var path = string.IsNullOrEmpty(ex.Path) ? "" : $" at {ex.Path}";
            error = $"malformed level table ({where}{path}): {FirstSentence(ex.Message)}";
            return [];
        }
        if (model?.levels is null)
        {
            error = "the level table has no \"levels\" array";
            return [];
        }

        var table = new NumberOfLevels[model.levels.Length];
        for (var i = 0; i < model.levels.Length; i++)
        {
            var problem = Record(model.levels[i], out var waves);
            if (problem is not null)
            {
                problems?.Add($"level record {i}{problem}; the record is dropped and its levels are generated");
                table[i] = new NumberOfLevels { TotalWaves = [] };
                continue;
            }
            table[i] = new NumberOfLevels { TotalWaves = waves };
        }
        error = null;
        return table;
    }

    /// <summary>Null when the record is fit to play; else where in it and what is wrong.</summary>
    private static string? Record(LevelModel? level, out NumberOfWaves[] waves)
    {
        waves = [];
        if (level?.waves is null || level.waves.Length == 0)
            return " has no waves (every playable record needs at least one)";
        var built = new NumberOfWaves[level.waves.Length];
        for (var w = 0; w < level.waves.Length; w++)
        {
            var wave = level.waves[w];
            if (wave is null)
                return $", wave {w} is null";
            if (Check(wave) is { } problem)
                return $", wave {w}: {problem}";
            built[w] = new NumberOfWaves
            {
                NumberOfEnemies = wave.NumberOfEnemies,
                huntPlayer = wave.huntPlayer,
                MinDistanceFromPlayer = wave.MinDistanceFromPlayer,
                MaxDistanceFromPlayer = wave.MaxDistanceFromPlayer,
                EnemyHealth = wave.EnemyHealth,
                FireDistance = wave.FireDistance,
                Inaccuracy = wave.Inaccuracy,
                giveDamage = wave.giveDamage,
            };
        }
        waves = built;
        return null;
    }

    // Bounds well past anything a designer means: a wave must have someone to fight, enemies must die to a
    // magazine or two, and distances stay inside a map.
    private const int MaxEnemies = 200;
    private const float MaxDistance = 1000f;
    private const float MaxHealth = 10_000f;
    private const float MaxInaccuracy = 5f;
    private const float MaxDamage = 300f;

    private static string? Check(WaveModel w)
    {
        if (w.NumberOfEnemies < 1 || w.NumberOfEnemies > MaxEnemies)
            return $"NumberOfEnemies must be 1 to {MaxEnemies}, not {w.NumberOfEnemies}";
        if (!InRange(w.MinDistanceFromPlayer, 0f, MaxDistance))
            return $"MinDistanceFromPlayer must be 0 to {MaxDistance}, not {w.MinDistanceFromPlayer}";
        if (!InRange(w.MaxDistanceFromPlayer, w.MinDistanceFromPlayer, MaxDistance))
            return $"MaxDistanceFromPlayer ({w.MaxDistanceFromPlayer}) must be at least MinDistanceFromPlayer ({w.MinDistanceFromPlayer}) and at most {MaxDistance}";
        if (!InRange(w.EnemyHealth, float.Epsilon, MaxHealth))
            return $"EnemyHealth must be above 0 and at most {MaxHealth}, not {w.EnemyHealth}";
        if (!InRange(w.FireDistance, 0f, MaxDistance))
            return $"FireDistance must be 0 to {MaxDistance}, not {w.FireDistance}";
        if (!InRange(w.Inaccuracy, 0f, MaxInaccuracy))
            return $"Inaccuracy must be 0 to {MaxInaccuracy}, not {w.Inaccuracy}";
        if (!InRange(w.giveDamage, 0f, MaxDamage))
            return $"giveDamage must be 0 to {MaxDamage}, not {w.giveDamage}";
        return null;
    }

    private static bool InRange(float value, float min, float max) => value >= min && value <= max;

    private static string FirstSentence(string message)
    {
        // Keeps the text before the first full stop that a space follows and drops the stop
        // itself, since Load continues the line with a semicolon.
        var dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message;
    }

    // The file's shape; field names are the designer's, as in the records.
    private sealed class FileModel
    {
        public LevelModel?[]? levels { get; set; }
    }

    private sealed class LevelModel
    {
        public WaveModel?[]? waves { get; set; }
    }

    /// <summary>
    /// A field left out of the file keeps its initializer, so a wave that only sets NumberOfEnemies
    /// to 4 gets 200 health. The values repeat the defaults of NumberOfWaves and have to change
    /// with them, because Parse overwrites those fields with the model's.
    /// </summary>
    private sealed class WaveModel
    {
        public int NumberOfEnemies { get; set; }
        public bool huntPlayer { get; set; }
        public float MinDistanceFromPlayer { get; set; } = 15f;
        public float MaxDistanceFromPlayer { get; set; } = 200f;
        public float EnemyHealth { get; set; } = 200f;
        public float FireDistance { get; set; } = 100f;
        public float Inaccuracy { get; set; } = 0.2f;
        public float giveDamage { get; set; } = 3f;
    }
}
