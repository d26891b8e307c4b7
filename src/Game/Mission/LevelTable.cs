/*
 * Turns a JSON file of levels and waves into the array of NumberOfLevels records that LevelLookup
 * indexes. LoadDefault calls Load, which reads the text and hands it to Parse; Parse deserializes
 * it into private model classes, runs Check on each wave and copies the values into the record
 * types. Parse reports a failure through its error argument, and Load turns that into one log line
 * and an empty array. The result is whole or empty: records are picked by position, so leaving out
 * one bad record would shift the levels after it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Ironyard.Engine.Services;

namespace Ironyard.Game.Mission;

/// <summary>
/// Loads the level table from Data/levels.json. Malformed data never stops the game: the loader logs
/// one clear line naming the file, the place and what is wrong, and falls back to an empty table (every
/// level past the hand-built ones is then generated), so a bad edit can't cost a player a mission.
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
        // A missing file or folder ends up in the catch as well, because those exceptions derive
        // from IOException. Other exception types go on to the caller.
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"{path}: cannot read the level table ({ex.Message}); every table level will be generated");
            return [];
        }
        var result = Parse(json, out var error);
        if (error is not null)
        {
            log.Error($"{path}: {error}; every table level will be generated");
            return [];
        }
        return result;
    }

    /// <summary>Parses and checks a table. On failure returns an empty table and a readable error.</summary>
    public static NumberOfLevels[] Parse(string json, out string? error)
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
        // A file that holds only the word null gives a null model, and one without the array gives
        // null levels. An empty array passes and yields an empty table with no error.
        if (model?.levels is null)
        {
            error = "the level table has no \"levels\" array";
            return [];
        }

        var table = new NumberOfLevels[model.levels.Length];
        for (var i = 0; i < model.levels.Length; i++)
        {
            var level = model.levels[i];
            // A null record fails here together with a missing or empty wave list. The indexes in
            // the messages count from zero in file order.
            if (level?.waves is null || level.waves.Length == 0)
            {
                error = $"level record {i} has no waves (every playable record needs at least one)";
                return [];
            }
            var waves = new NumberOfWaves[level.waves.Length];
            for (var w = 0; w < level.waves.Length; w++)
            {
                var wave = level.waves[w];
                if (wave is null)
                {
                    error = $"level record {i}, wave {w} is null";
                    return [];
                }
                var problem = Check(wave);
                if (problem is not null)
                {
                    error = $"level record {i}, wave {w}: {problem}";
                    return [];
                }
                waves[w] = new NumberOfWaves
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
            table[i] = new NumberOfLevels { TotalWaves = waves };
        }
        error = null;
        return table;
    }

    /// <summary>
    /// Returns the first broken rule as text, or null when the wave passes. The comparisons are
    /// negated because NaN makes an ordered comparison false, so NaN is rejected too; IsFinite then
    /// stops infinity. Zero enemies is allowed, zero health is not.
    /// </summary>
    private static string? Check(WaveModel w)
    {
        if (w.NumberOfEnemies < 0 || w.NumberOfEnemies > 200)
            return $"NumberOfEnemies must be 0 to 200, not {w.NumberOfEnemies}";
        if (!(w.MinDistanceFromPlayer >= 0) || !float.IsFinite(w.MinDistanceFromPlayer))
            return $"MinDistanceFromPlayer must be 0 or more, not {w.MinDistanceFromPlayer}";
        if (!(w.MaxDistanceFromPlayer >= w.MinDistanceFromPlayer) || !float.IsFinite(w.MaxDistanceFromPlayer))
            return $"MaxDistanceFromPlayer ({w.MaxDistanceFromPlayer}) must be at least MinDistanceFromPlayer ({w.MinDistanceFromPlayer})";
        if (!(w.EnemyHealth > 0) || !float.IsFinite(w.EnemyHealth))
            return $"EnemyHealth must be above 0, not {w.EnemyHealth}";
        if (!(w.FireDistance >= 0) || !float.IsFinite(w.FireDistance))
            return $"FireDistance must be 0 or more, not {w.FireDistance}";
        if (!(w.Inaccuracy >= 0) || !float.IsFinite(w.Inaccuracy))
            return $"Inaccuracy must be 0 or more, not {w.Inaccuracy}";
        if (!(w.giveDamage >= 0) || !float.IsFinite(w.giveDamage))
            return $"giveDamage must be 0 or more, not {w.giveDamage}";
        return null;
    }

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
