using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Ironyard.Engine.Services;

namespace Ironyard.Engine.Storage;

/// <summary>
/// The settings store on disk: settings.json in the profile directory, the previous save kept as settings.json.bak.
/// <para>
/// A save writes settings.json.tmp and flushes it to disk, moves the current file to the backup, renames the
/// temporary file over settings.json and flushes the directory. Killed at any point, or cut off by a power
/// failure, the directory holds either the new file, or the old one, or (between the two renames) a complete
/// .tmp next to the .bak — and loading picks the newest good one. So a crash never loses a completed save.
/// </para>
/// <para>
/// Loading never throws and never quietly loses what the player had. A file that cannot be read, or that is not
/// the shape this store writes (a section missing or unknown, fewer keys than a sound backup holds), is kept under
/// settings.json.corrupt-DATE-TIME and the newest good copy is used instead. A file that loads with values left
/// out is used, and a copy of it as it was is kept the same way before any save replaces it. A file that cannot
/// be read for want of permission is left alone, and nothing is saved over it. What the player must know — a
/// profile that could not be read, saves that fail — is raised as a <see cref="Notice"/>.
/// </para>
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    private const string BackupSuffix = ".bak";
    private const string TempSuffix = ".tmp";
    private const string AsideMark = ".corrupt-";

    private readonly ILog _log;
    private readonly IStorageFileSystem _files;
    private readonly string _backupPath;
    private readonly string _tempPath;
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private readonly Utf8JsonWriter _json;
    private readonly List<string> _keyScratch = new(SettingsTable.RoomForKeys);
    private SettingsTable _table = new();
    private long _generation;
    private long _cleared;
    private bool _mainIsOurs;
    private string? _readOnlyReason;

    /// <param name="directory">The profile directory; created when missing.</param>
    public FileSettingsStore(string directory, ILog log)
        : this(directory, log, DiskFileSystem.Instance)
    {
    }

    /// <param name="directory">The profile directory; created when missing.</param>
    /// <param name="files">Where the files live: the real file system, or a stand-in for tests.</param>
    public FileSettingsStore(string directory, ILog log, IStorageFileSystem files)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(files);
        _log = log;
        _files = files;
        DirectoryPath = Path.GetFullPath(directory);
        FilePath = Path.Combine(DirectoryPath, FileName);
        _backupPath = FilePath + BackupSuffix;
        _tempPath = FilePath + TempSuffix;
        _json = SettingsFileFormat.NewWriter(_buffer);
        Load();
    }

    public string DirectoryPath { get; }

    public string FilePath { get; }

    public IReadOnlyCollection<string> Keys => _table.Keys;

    public int SaveCount { get; private set; }

    /// <summary>Why saves do not reach the disk right now, in words for the player; null while they do.</summary>
    public string? SaveProblem { get; private set; }

    public string? Notice { get; private set; }

    public int NoticeSerial { get; private set; }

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
        // Told at load; the file we could not read must not be replaced by what we made of it.
        if (_readOnlyReason is not null)
            return;

        var generation = _generation + 1;
        var cleared = _table.Cleared ? generation : _cleared;
        _buffer.ResetWrittenCount();
        SettingsFileFormat.Write(_table, generation, cleared, _keyScratch, _json, _buffer);

        try
        {
            // Someone may have removed the profile folder while the game ran.
            _files.CreateDirectory(DirectoryPath);
            // Each name is looked at, not the folder listed: a save comes with every kill and must make no garbage.
            ClearTheWay(_tempPath);
            _files.WriteDurably(_tempPath, _buffer.WrittenSpan);
            var main = _files.KindOf(FilePath);
            if (main == StorageKind.Directory)
                ClearTheWay(FilePath);
            // Only a file this store loaded or wrote becomes the backup; a foreign or broken one is not worth keeping
            // at the cost of the good backup.
            else if (_mainIsOurs && main == StorageKind.File)
            {
                ClearTheWay(_backupPath);
                _files.Rename(FilePath, _backupPath, replace: true);
            }
            _files.Rename(_tempPath, FilePath, replace: true);
            _files.FlushDirectory(DirectoryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep playing: the values stay in memory and the next save tries again. Told once per failure streak.
            var reason = Describe(e);
            // A cut-short .tmp only takes room a full disk needs.
            TryDelete(_tempPath);
            if (SaveProblem is null)
            {
                _log.Error($"Settings: could not save {FilePath} ({e.Message}); changes are kept in memory and saved again at the next save.");
                Raise($"Progress is not being saved: {reason}. The game goes on and tries again at the next save.");
            }
            SaveProblem = reason;
            return;
        }

        if (SaveProblem is not null)
        {
            _log.Info($"Settings: saving to {FilePath} works again.");
            Raise("Progress is being saved again.");
        }
        SaveProblem = null;
        _generation = generation;
        _cleared = cleared;
        _mainIsOurs = true;
        _table.Dirty = false;
        _table.Cleared = false;
        SaveCount++;
    }

    private void Load()
    {
        IReadOnlyList<StorageEntry> entries;
        try
        {
            _files.CreateDirectory(DirectoryPath);
            entries = _files.List(DirectoryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Settings: cannot use the profile directory {DirectoryPath} ({e.Message}); settings will not be kept.");
            Raise($"Progress is not being saved: the profile folder {DirectoryPath} cannot be used ({Describe(e)}).");
            SaveProblem = Describe(e);
            return;
        }

        var main = Read(entries, FilePath);
        var temp = Read(entries, _tempPath);
        var backup = Read(entries, _backupPath);

        // Keys leave the store only all at once, so a main file without keys its sound backup holds, and no
        // reset since that backup, has lost them to damage.
        if (main.Snapshot is { Shape: null } m && backup.Snapshot is { Shape: null } b && m.Cleared <= b.Generation
            && FirstMissing(b, m) is { } lost)
            main = main with { Snapshot = null, Problem = $"lacks keys its backup holds (\"{lost}\" first)", Salvage = m };

        if (main.Denied)
        {
            LoadReadOnly(main, temp, backup);
            return;
        }

        if (main.Snapshot is { Shape: null } loaded)
        {
            Use(loaded, main, FileName);
            _mainIsOurs = true;
            // A .tmp beside a good main file is a save that was cut short before its renames: never completed.
            if (temp.Exists && !temp.Denied)
                TryDelete(_tempPath);
            _log.Info($"Settings: loaded {loaded.Table.Count} keys from {FilePath}.");
            return;
        }

        var mainPart = main.Exists ? $"{FileName} {main.Problem}" : $"{FileName} is missing";
        // Both can be good when a save was cut off between its two renames; the .tmp is then the newer one.
        var useTemp = Usable(temp) is { } t && (Usable(backup) is not { } older || t.Generation > older.Generation);
        var chosen = useTemp ? temp : backup;
        var chosenName = useTemp ? FileName + TempSuffix : FileName + BackupSuffix;

        if (Usable(chosen) is { } recovered)
        {
            var mainAside = main.Exists ? SetAside(FilePath) : null;
            Use(recovered, chosen, chosenName);
            if (useTemp)
            {
                PromoteTemp();
                // A .bak that no longer reads is not removed: it may be all someone has left to rescue by hand.
                if (backup.Exists && Usable(backup) is null && !backup.Denied)
                    SetAside(_backupPath);
            }
            else if (temp.Exists && !temp.Denied)
            {
                TryDelete(_tempPath);
            }
            // Write settings.json back at the first save, even if nothing changes before it.
            _table.Dirty = true;
            var mainKept = main.Exists ? $" ({KeptAs(mainAside)})" : "";
            _log.Warn($"Settings: {mainPart}{mainKept}; restored {recovered.Table.Count} keys from {chosenName}.");
            return;
        }

        if (!main.Exists && !backup.Exists && !temp.Exists)
        {
            _log.Info($"Settings: no saved settings in {DirectoryPath} yet; starting fresh.");
            return;
        }
        if (!main.Exists && !backup.Exists)
        {
            // Only the .tmp of a first save that never finished: nothing was ever saved, so nothing is lost.
            if (!temp.Denied)
                TryDelete(_tempPath);
            _table.Dirty = true;
            _log.Info($"Settings: no completed save in {DirectoryPath}, only a {FileName + TempSuffix} that {temp.Problem}; starting with empty settings.");
            return;
        }

        // No sound copy left: keep every damaged one as it is, and play with as much as one of them still holds.
        var salvage = Largest(main, backup, temp);
        var kept = new List<string>();
        string? KeepAside(FileRead read, string path)
        {
            if (!read.Exists || read.Denied)
                return null;
            var aside = SetAside(path);
            kept.Add(aside is null ? Path.GetFileName(path) : Path.GetFileName(aside));
            return $"{Path.GetFileName(path)} {read.Problem} ({KeptAs(aside)})";
        }

        var parts = new List<string> { KeepAside(main, FilePath) ?? $"{FileName} is missing" };
        parts.Add(KeepAside(backup, _backupPath) ?? (backup.Denied ? $"{FileName + BackupSuffix} {backup.Problem}" : $"there is no {FileName + BackupSuffix}"));
        if (temp.Exists && !temp.Denied)
        {
            if (salvage.Snapshot is not null && ReferenceEquals(salvage.Snapshot, temp.Salvage ?? temp.Snapshot))
                parts.Add(KeepAside(temp, _tempPath)!);
            else
                TryDelete(_tempPath);
        }
        _table.Dirty = true;
        if (salvage.Snapshot is { } best)
        {
            Use(best, salvage, salvage.Name, keepCopy: false);
            _log.Error($"Settings: {string.Join(" and ", parts)}; went on with the {best.Table.Count} keys {salvage.Name} still holds.");
        }
        else
        {
            _log.Error($"Settings: {string.Join(" and ", parts)}; starting with empty settings.");
        }
        var start = salvage.Snapshot is null ? "The game starts as a new player." : "The game goes on with what could still be read.";
        Raise($"Your saved progress could not be read. {start} The damaged files are kept in {DirectoryPath}: {string.Join(", ", kept)}.");
    }

    /// <summary>The main file exists but is not ours to read: leave it, play with what can be read, save nothing.</summary>
    private void LoadReadOnly(FileRead main, FileRead temp, FileRead backup)
    {
        _readOnlyReason = $"{FilePath} cannot be read ({main.Problem})";
        var useTemp = Usable(temp) is { } t && (Usable(backup) is not { } older || t.Generation > older.Generation);
        var chosen = useTemp ? temp : backup;
        var playing = "as a new player";
        if (Usable(chosen) is { } copy)
        {
            _table = copy.Table;
            _generation = copy.Generation;
            _cleared = copy.Cleared;
            playing = $"with the copy in {chosen.Name}";
        }
        _log.Error($"Settings: {FileName} {main.Problem}; left as it is, playing {playing}, and nothing is saved until it can be read.");
        SaveProblem = _readOnlyReason;
        Raise($"Progress is not being saved: {FilePath} cannot be read (permission denied). The file is left as it is; playing {playing}.");
    }

    /// <param name="keepCopy">False when the file was set aside whole already.</param>
    private void Use(SettingsSnapshot snapshot, FileRead read, string fileName, bool keepCopy = true)
    {
        _table = snapshot.Table;
        _generation = snapshot.Generation;
        _cleared = snapshot.Cleared;
        if (snapshot.SkippedKeys.Count == 0)
            return;
        // The first save replaces this file with what we made of it: keep it as it was.
        var kept = keepCopy ? $" ({KeptAs(KeepCopy(read))})" : "";
        _log.Warn($"Settings: skipped {snapshot.SkippedKeys.Count} unusable value(s) (wrong type or repeated key) in {fileName}, first \"{snapshot.SkippedKeys[0]}\"; they read as absent{kept}.");
    }

    private void Raise(string notice)
    {
        Notice = notice;
        NoticeSerial++;
    }

    /// <summary>The snapshot when the file is fit to load as it is (values left out are fine, damage is not).</summary>
    private static SettingsSnapshot? Usable(FileRead read) => read.Snapshot is { Shape: null } s ? s : null;

    private static FileRead Largest(params FileRead[] reads)
    {
        var best = default(FileRead);
        foreach (var read in reads)
        {
            if ((read.Salvage ?? read.Snapshot) is { } s && (best.Snapshot is null || s.Table.Count > best.Snapshot.Table.Count))
                best = read with { Snapshot = s };
        }
        return best;
    }

    private static string? FirstMissing(SettingsSnapshot backup, SettingsSnapshot main)
    {
        foreach (var pair in backup.Table)
        {
            if (!main.Table.HasKey(pair.Key) && !main.SkippedKeys.Contains(pair.Key))
                return pair.Key;
        }
        return null;
    }

    private static string KeptAs(string? asidePath) =>
        asidePath is null ? "left in place, it could not be renamed" : "kept as " + Path.GetFileName(asidePath);

    private void PromoteTemp()
    {
        try
        {
            _files.Rename(_tempPath, FilePath, replace: true);
            _files.FlushDirectory(DirectoryPath);
            _mainIsOurs = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values are in memory and the next save writes them out; the .tmp would only be overwritten
            // by that save's own complete copy, so nothing is lost.
            _log.Warn($"Settings: could not move {_tempPath} into place ({e.Message}).");
        }
    }

    private FileRead Read(IReadOnlyList<StorageEntry> entries, string path)
    {
        var name = Path.GetFileName(path);
        if (Find(entries, name) is not { } entry)
            return default;
        if (entry.IsDirectory)
            return new FileRead(true, false, null, "is a folder, not a file", null, name, null);
        if (entry.Length > SettingsFileFormat.MaxFileBytes)
            return new FileRead(true, false, null, $"is too large to be a settings file ({entry.Length} bytes)", null, name, null);

        byte[] bytes;
        try
        {
            bytes = _files.Read(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return default;
        }
        catch (UnauthorizedAccessException e)
        {
            return new FileRead(true, true, null, $"could not be read ({e.Message})", null, name, null);
        }
        catch (IOException e)
        {
            return new FileRead(true, false, null, $"could not be read ({e.Message})", null, name, null);
        }

        try
        {
            if (!SettingsFileFormat.TryRead(bytes, out var snapshot, out var problem))
                return new FileRead(true, false, null, problem, null, name, bytes);
            if (snapshot!.Shape is { } shape)
                return new FileRead(true, false, null, shape, snapshot, name, bytes);
            return new FileRead(true, false, snapshot, "", null, name, bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader names every fault it knows; anything else a damaged file provokes is still just damage.
            return new FileRead(true, false, null, $"could not be read ({e.GetType().Name}: {e.Message})", null, name, bytes);
        }
    }

    private static StorageEntry? Find(IReadOnlyList<StorageEntry> entries, string name)
    {
        foreach (var entry in entries)
        {
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
                return entry;
        }
        return null;
    }

    /// <summary>A directory standing where a save must put a file: removed when empty, else moved aside.</summary>
    private void ClearTheWay(string path)
    {
        if (_files.KindOf(path) != StorageKind.Directory)
            return;
        try
        {
            _files.Delete(path);
            _log.Warn($"Settings: removed the empty folder {path} that stood where a save writes a file.");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not empty, or not ours to remove: move it aside instead.
        }
        var target = FreeName(_files.List(DirectoryPath), path + ".moved-aside-");
        try
        {
            _files.Rename(path, target, replace: false);
            _log.Warn($"Settings: moved the folder {path}, which stood where a save writes a file, to {target}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"a folder stands in the way at {path} and cannot be moved; remove it", e);
        }
    }

    /// <summary>Writes a copy of a file's original bytes beside it; the path, or null when that failed.</summary>
    private string? KeepCopy(FileRead read)
    {
        if (read.Bytes is not { } bytes)
            return null;
        var path = Path.Combine(DirectoryPath, read.Name);
        try
        {
            var entries = _files.List(DirectoryPath);
            // A store that cannot save yet loads the same file at every start: one copy of it is enough.
            foreach (var entry in entries)
            {
                var aside = Path.Combine(DirectoryPath, entry.Name);
                if (!entry.IsDirectory && entry.Length == bytes.Length && entry.Name.StartsWith(read.Name + AsideMark, StringComparison.Ordinal)
                    && _files.Read(aside).AsSpan().SequenceEqual(bytes))
                    return aside;
            }
            var target = FreeName(entries, $"{path}{AsideMark}{Stamp()}");
            using (var copy = _files.Create(target))
            {
                copy.Write(bytes);
                copy.Flush();
            }
            _files.FlushDirectory(DirectoryPath);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Settings: could not keep a copy of {path} ({e.Message}).");
            return null;
        }
    }

    /// <summary>Renames an unreadable file out of the way, never over an earlier one; null when that fails.</summary>
    private string? SetAside(string path)
    {
        try
        {
            var target = FreeName(_files.List(DirectoryPath), $"{path}{AsideMark}{Stamp()}");
            _files.Rename(path, target, replace: false);
            _files.FlushDirectory(DirectoryPath);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static string FreeName(IReadOnlyList<StorageEntry> entries, string wanted)
    {
        var target = wanted;
        for (var n = 2; Find(entries, Path.GetFileName(target)) is not null; n++)
            target = $"{wanted}-{n}";
        return target;
    }

    private void TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover .tmp does no harm: the next save overwrites it.
        }
    }

    /// <summary>A failure in the player's words.</summary>
    private static string Describe(Exception e)
    {
        // ENOSPC on Unix; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
        var code = e.HResult & 0xFFFF;
        if (e is IOException && (e.HResult == 28 || code is 0x27 or 0x70))
            return "the disk is full";
        if (e is UnauthorizedAccessException)
            return "permission denied";
        return e.Message.TrimEnd('.');
    }

    /// <param name="Snapshot">The values when the file is fit to load; null when unreadable or damaged.</param>
    /// <param name="Problem">What is wrong with it, for the log.</param>
    /// <param name="Salvage">What a damaged file still holds, for when no sound copy is left.</param>
    private readonly record struct FileRead(bool Exists, bool Denied, SettingsSnapshot? Snapshot, string Problem, SettingsSnapshot? Salvage, string Name, byte[]? Bytes);
}
