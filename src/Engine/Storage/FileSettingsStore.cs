using System.Buffers;
using System.Globalization;
using Ironyard.Engine.Services;

namespace Ironyard.Engine.Storage;

/// <summary>
/// The settings store on disk: settings.json in the profile directory, the previous save kept as settings.json.bak.
/// <para>
/// A save writes settings.json.tmp and flushes it to disk, moves the current file to the backup, renames the
/// temporary file over settings.json and flushes the directory. Killed at any point, the directory holds either
/// the new file, or the old one, or (between the two renames) a complete .tmp next to the .bak — and loading
/// picks the newest good one. So a crash never loses a completed save.
/// </para>
/// <para>
/// Loading never throws: an unreadable file is kept under settings.json.corrupt-DATE-TIME and the newest good
/// copy is used instead, with one log line; with no good copy the store starts empty.
/// </para>
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    private const string BackupSuffix = ".bak";
    private const string TempSuffix = ".tmp";

    private readonly ILog _log;
    private readonly string _backupPath;
    private readonly string _tempPath;
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private readonly List<string> _keyScratch = new();
    private SettingsTable _table = new();
    private long _generation;
    private bool _mainIsOurs;
    private bool _saveFailing;

    /// <param name="directory">The profile directory; created when missing.</param>
    public FileSettingsStore(string directory, ILog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        DirectoryPath = Path.GetFullPath(directory);
        FilePath = Path.Combine(DirectoryPath, FileName);
        _backupPath = FilePath + BackupSuffix;
        _tempPath = FilePath + TempSuffix;
        Load();
    }

    public string DirectoryPath { get; }

    public string FilePath { get; }

    public IReadOnlyCollection<string> Keys => _table.Keys;

    public int SaveCount { get; private set; }

    /// <summary>The profile directory when none is given: $XDG_DATA_HOME/ironyard, else ~/.local/share/ironyard.</summary>
    public static string DefaultDirectory() =>
        DefaultDirectory(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));

    internal static string DefaultDirectory(string? xdgDataHome, string? home)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Ironyard");
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, "ironyard");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "ironyard");
    }

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _table.SetInt(key, value);

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetString(string key, string value) => _table.SetString(key, value);

    public bool HasKey(string key) => _table.HasKey(key);

    public void DeleteAll() => _table.DeleteAll();

    public void Save()
    {
        if (!_table.Dirty)
        {
            SaveCount++;
            return;
        }

        var generation = _generation + 1;
        _buffer.ResetWrittenCount();
        SettingsFileFormat.Write(_table, generation, _keyScratch, _buffer);

        try
        {
            // Someone may have removed the profile folder while the game ran.
            Directory.CreateDirectory(DirectoryPath);
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(_buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            // Only a file this store loaded or wrote becomes the backup; a foreign or broken one is not worth keeping
            // at the cost of the good backup.
            if (_mainIsOurs && File.Exists(FilePath))
                File.Move(FilePath, _backupPath, overwrite: true);
            File.Move(_tempPath, FilePath, overwrite: true);
            DirectorySync.Flush(DirectoryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep playing: the values stay in memory and the next save tries again. One line per failure streak.
            if (!_saveFailing)
                _log.Error($"Settings: could not save {FilePath} ({e.Message}); changes are kept in memory and saved again at the next save.");
            _saveFailing = true;
            return;
        }

        if (_saveFailing)
            _log.Info($"Settings: saving to {FilePath} works again.");
        _saveFailing = false;
        _generation = generation;
        _mainIsOurs = true;
        _table.Dirty = false;
        SaveCount++;
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(DirectoryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Settings: cannot create the profile directory {DirectoryPath} ({e.Message}); settings will not be kept.");
            return;
        }

        var main = Read(FilePath);
        if (main.Snapshot is { } loaded)
        {
            Use(loaded, FileName);
            _mainIsOurs = true;
            // A complete .tmp beside a good main file is a save that was cut short before its renames: never completed.
            TryDelete(_tempPath);
            _log.Info($"Settings: loaded {loaded.Table.Count} keys from {FilePath}.");
            return;
        }

        string? mainAside = main.Exists ? SetAside(FilePath) : null;
        var temp = Read(_tempPath);
        var backup = Read(_backupPath);

        // Both can be good when a save was killed between its two renames; the .tmp is then the newer one.
        var useTemp = temp.Snapshot is { } t && (backup.Snapshot is not { } b || t.Generation > b.Generation);
        var chosen = useTemp ? temp : backup;
        var chosenName = useTemp ? FileName + TempSuffix : FileName + BackupSuffix;

        var mainPart = main.Exists
            ? $"{FileName} {main.Problem} ({KeptAs(mainAside)})"
            : $"{FileName} is missing";

        if (chosen.Snapshot is { } recovered)
        {
            Use(recovered, chosenName);
            if (useTemp)
            {
                PromoteTemp();
                // A .bak that no longer reads is not removed: it may be all someone has left to rescue by hand.
                if (backup.Exists && backup.Snapshot is null)
                    SetAside(_backupPath);
            }
            else if (temp.Exists)
            {
                TryDelete(_tempPath);
            }
            // Write settings.json back at the first save, even if nothing changes before it.
            _table.Dirty = true;
            _log.Warn($"Settings: {mainPart}; restored {recovered.Table.Count} keys from {chosenName}.");
            return;
        }

        if (!main.Exists && !backup.Exists && !temp.Exists)
        {
            _log.Info($"Settings: no saved settings in {DirectoryPath} yet; starting fresh.");
            return;
        }

        var backupPart = backup.Exists
            ? $"{FileName + BackupSuffix} {backup.Problem} ({KeptAs(SetAside(_backupPath))})"
            : $"there is no {FileName + BackupSuffix}";
        if (temp.Exists)
            TryDelete(_tempPath);
        _table.Dirty = true;
        _log.Error($"Settings: {mainPart} and {backupPart}; starting with empty settings.");
    }

    private void Use(SettingsSnapshot snapshot, string fileName)
    {
        _table = snapshot.Table;
        _generation = snapshot.Generation;
        if (snapshot.Skipped > 0)
        {
            _log.Warn($"Settings: skipped {snapshot.Skipped} unusable value(s) (wrong type or repeated key) in {fileName}, first \"{snapshot.FirstSkippedKey}\"; they read as absent.");
        }
    }

    private static string KeptAs(string? asidePath) =>
        asidePath is null ? "left in place, it could not be renamed" : "kept as " + Path.GetFileName(asidePath);

    private void PromoteTemp()
    {
        try
        {
            File.Move(_tempPath, FilePath, overwrite: true);
            DirectorySync.Flush(DirectoryPath);
            _mainIsOurs = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values are in memory and the next save writes them out; the .tmp would only be overwritten
            // by that save's own complete copy, so nothing is lost.
            _log.Warn($"Settings: could not move {_tempPath} into place ({e.Message}).");
        }
    }

    private static FileRead Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return default;
            if (info.Length > SettingsFileFormat.MaxFileBytes)
                return new FileRead(true, null, $"is too large to be a settings file ({info.Length} bytes)");
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return default;
        }
        catch (DirectoryNotFoundException)
        {
            return default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileRead(true, null, $"could not be read ({e.Message})");
        }

        try
        {
            return SettingsFileFormat.TryRead(bytes, out var snapshot, out var problem)
                ? new FileRead(true, snapshot, "")
                : new FileRead(true, null, problem);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader names every fault it knows; anything else a damaged file provokes is still just damage.
            return new FileRead(true, null, $"could not be read ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>Renames an unreadable file out of the way, never over an earlier one; null when that fails.</summary>
    private static string? SetAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover .tmp does no harm: the next save overwrites it.
        }
    }

    private readonly record struct FileRead(bool Exists, SettingsSnapshot? Snapshot, string Problem);
}
