using Ironyard.Engine.Storage;

namespace Ironyard.Engine.Tests.Storage;

/// <summary>
/// A file system in memory that remembers every operation since it was made, so a test can ask what the disk
/// could hold had the power gone off after any of them. It can also fail chosen operations (a full disk, a file
/// that may not be read).
/// <para>
/// The model is that of a journaling file system in its weakest common mode (ext4 with data=writeback, XFS),
/// as the crash-consistency studies describe it:
/// <list type="bullet">
/// <item>Directory operations (create, rename, delete, mkdir) go through the journal in the order they were made:
/// what survives a power cut is some prefix of them, and every one made before the last directory flush survives.
/// A file flush does not make the file's name durable.</item>
/// <item>A file's data is durable up to its last flush. Each write after it may be lost, kept whole, kept only in
/// part (its first sector, or its first half), or lost with the file's length kept (a tail of zeros); each
/// truncation after it may be lost or kept. Any combination of these, whatever the directory operations did:
/// a rename can survive while the data of the file it names does not.</item>
/// <item>Data and names live apart: a file renamed keeps its data.</item>
/// </list>
/// </para>
/// </summary>
public sealed class SimulatedDisk : IStorageFileSystem
{
    private const int Sector = 512;
    private const int MaxCombinations = 4096;

    private readonly Dictionary<string, int> _startNames;
    private readonly HashSet<string> _startDirectories;
    private readonly List<byte[]> _startData;

    // The live view: what a running process sees.
    private readonly Dictionary<string, int> _names = new(StringComparer.Ordinal);
    private readonly HashSet<string> _directories = new(StringComparer.Ordinal);
    private readonly List<byte[]> _data = new();

    private readonly List<Op> _trace = new();

    public SimulatedDisk(params string[] directories)
        : this(new Dictionary<string, byte[]>(), directories)
    {
    }

    private SimulatedDisk(Dictionary<string, byte[]> files, IEnumerable<string> directories)
    {
        foreach (var directory in directories)
            AddDirectoryWithParents(_directories, directory);
        foreach (var (path, bytes) in files)
        {
            _names[path] = _data.Count;
            _data.Add(bytes);
        }
        _startNames = new Dictionary<string, int>(_names, StringComparer.Ordinal);
        _startDirectories = new HashSet<string>(_directories, StringComparer.Ordinal);
        _startData = [.. _data];
    }

    /// <summary>Called before every operation with its name ("read", "write", "create", ...) and path; an exception it returns is thrown.</summary>
    public Func<string, string, Exception?>? Fault { get; set; }

    /// <summary>How many operations were recorded: the points a power cut can fall between.</summary>
    public int OperationCount => _trace.Count;

    /// <summary>The files as a running process sees them now.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => _names.ToDictionary(p => p.Key, p => _data[p.Value], StringComparer.Ordinal);

    public IReadOnlyList<StorageEntry> List(string directory)
    {
        Check("list", directory);
        if (!_directories.Contains(directory))
            throw new DirectoryNotFoundException($"Could not find a part of the path '{directory}'.");
        var entries = new List<StorageEntry>();
        foreach (var (path, inode) in _names)
        {
            if (Parent(path) == directory)
                entries.Add(new StorageEntry(Path.GetFileName(path), false, _data[inode].Length));
        }
        foreach (var path in _directories)
        {
            if (Parent(path) == directory)
                entries.Add(new StorageEntry(Path.GetFileName(path), true, 0));
        }
        return entries;
    }

    public StorageKind KindOf(string path)
    {
        Check("kind", path);
        return _directories.Contains(path) ? StorageKind.Directory : _names.ContainsKey(path) ? StorageKind.File : StorageKind.Missing;
    }

    public void CreateDirectory(string path)
    {
        Check("mkdir", path);
        for (var p = path; p is not null && !_directories.Contains(p); p = Parent(p))
        {
            if (_names.ContainsKey(p))
                throw new IOException($"The file '{p}' already exists.");
        }
        var missing = new List<string>();
        for (var p = path; p is not null && !_directories.Contains(p); p = Parent(p))
            missing.Add(p);
        for (var i = missing.Count - 1; i >= 0; i--)
        {
            _directories.Add(missing[i]);
            _trace.Add(Op.Meta(OpKind.MakeDirectory, missing[i], null));
        }
    }

    public byte[] Read(string path)
    {
        Check("read", path);
        if (_directories.Contains(path))
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        if (!_names.TryGetValue(path, out var inode))
            throw new FileNotFoundException($"Could not find file '{path}'.", path);
        return [.. _data[inode]];
    }

    public IStorageWriter Create(string path)
    {
        Check("create", path);
        if (_directories.Contains(path))
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        if (Parent(path) is not { } parent || !_directories.Contains(parent))
            throw new DirectoryNotFoundException($"Could not find a part of the path '{path}'.");
        if (_names.TryGetValue(path, out var inode))
        {
            _data[inode] = [];
            _trace.Add(Op.Data(OpKind.Truncate, inode, 0, []));
        }
        else
        {
            inode = _data.Count;
            _data.Add([]);
            _names[path] = inode;
            _trace.Add(Op.Meta(OpKind.CreateFile, path, null, inode));
        }
        return new Writer(this, path, inode);
    }

    // The same operations, faults and trace as a writer that writes once and flushes.
    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var writer = Create(path);
        writer.Write(bytes);
        writer.Flush();
    }

    public void Rename(string from, string to, bool replace)
    {
        Check("rename", from);
        if (_directories.Contains(from))
        {
            if (_directories.Contains(to) || _names.ContainsKey(to))
                throw new IOException($"Cannot create '{to}' because a file or directory with the same name already exists.");
            MoveDirectory(_names, _directories, from, to);
            _trace.Add(Op.Meta(OpKind.Rename, from, to));
            return;
        }
        if (!_names.ContainsKey(from))
            throw new FileNotFoundException($"Could not find file '{from}'.", from);
        if (_directories.Contains(to) || (!replace && _names.ContainsKey(to)))
            throw new IOException($"The file '{to}' already exists.");
        if (Parent(to) is not { } parent || !_directories.Contains(parent))
            throw new DirectoryNotFoundException($"Could not find a part of the path '{to}'.");
        _names[to] = _names[from];
        _names.Remove(from);
        _trace.Add(Op.Meta(OpKind.Rename, from, to));
    }

    public void Delete(string path)
    {
        Check("delete", path);
        if (_directories.Contains(path))
        {
            if (_names.Keys.Any(p => Parent(p) == path) || _directories.Any(p => Parent(p) == path))
                throw new IOException($"Directory not empty : '{path}'");
            _directories.Remove(path);
            _trace.Add(Op.Meta(OpKind.Delete, path, null));
            return;
        }
        if (_names.Remove(path))
            _trace.Add(Op.Meta(OpKind.Delete, path, null));
    }

    public void FlushDirectory(string path)
    {
        Check("flush-directory", path);
        _trace.Add(new Op(OpKind.FlushDirectory, path, null, -1, 0, []));
    }

    /// <summary>
    /// Every disk a power cut after the first <paramref name="operations"/> operations could leave, each as a new
    /// disk whose every byte is durable. The first one is the disk with nothing lost.
    /// </summary>
    public IEnumerable<SimulatedDisk> CrashStates(int operations)
    {
        var prefix = _trace.GetRange(0, operations);
        var metaOps = new List<int>();
        var lastDirectoryFlush = -1;
        for (var i = 0; i < prefix.Count; i++)
        {
            if (prefix[i].IsMeta)
                metaOps.Add(i);
            else if (prefix[i].Kind == OpKind.FlushDirectory)
                lastDirectoryFlush = i;
        }
        var durableMeta = metaOps.Count(i => i < lastDirectoryFlush);

        // The data operations a power cut may undo, in whole or in part: those after their file's last flush.
        var lastFileFlush = new Dictionary<int, int>();
        for (var i = 0; i < prefix.Count; i++)
        {
            if (prefix[i].Kind == OpKind.FlushFile)
                lastFileFlush[prefix[i].Inode] = i;
        }
        var undoable = new List<int>();
        for (var i = 0; i < prefix.Count; i++)
        {
            if (prefix[i].Kind is OpKind.Truncate or OpKind.Write && i > lastFileFlush.GetValueOrDefault(prefix[i].Inode, -1))
                undoable.Add(i);
        }

        for (var keptMeta = metaOps.Count; keptMeta >= durableMeta; keptMeta--)
        {
            var metaCut = keptMeta == 0 ? -1 : metaOps[keptMeta - 1];
            foreach (var fates in Fates(prefix, undoable))
                yield return Build(prefix, metaCut, fates);
        }
    }

    /// <summary>One disk a power cut now could leave, chosen at random: what a test that crashes at random moments loads.</summary>
    public SimulatedDisk CrashNow(Random random)
    {
        var states = CrashStates(_trace.Count).ToList();
        return states[random.Next(states.Count)];
    }

    /// <summary>
    /// Every combination of what became of the undoable operations. A store that flushes has one or two of them
    /// at a time; one that does not piles them up, and then each is varied alone, and all are lost together.
    /// </summary>
    private static IEnumerable<Dictionary<int, Fate>> Fates(List<Op> prefix, List<int> undoable)
    {
        var combinations = 1L;
        foreach (var i in undoable)
            combinations = Math.Min(combinations * Choices(prefix[i]).Length, long.MaxValue / 8);
        if (combinations <= MaxCombinations)
            return Fates(prefix, undoable, 0);
        var some = new List<Dictionary<int, Fate>> { new() };
        some.Add(undoable.ToDictionary(i => i, _ => Fate.Lost));
        foreach (var i in undoable)
        {
            foreach (var choice in Choices(prefix[i]))
            {
                if (choice != Fate.Whole)
                    some.Add(new Dictionary<int, Fate> { [i] = choice });
            }
        }
        return some;
    }

    private static Fate[] Choices(Op op) =>
        op.Kind == OpKind.Truncate
            ? [Fate.Whole, Fate.Lost]
            : op.Bytes.Length > Sector
                ? [Fate.Whole, Fate.Lost, Fate.Zeros, Fate.FirstSector, Fate.FirstHalf]
                : [Fate.Whole, Fate.Lost, Fate.Zeros];

    private static IEnumerable<Dictionary<int, Fate>> Fates(List<Op> prefix, List<int> undoable, int from)
    {
        if (from == undoable.Count)
        {
            yield return new Dictionary<int, Fate>();
            yield break;
        }
        var choices = Choices(prefix[undoable[from]]);
        foreach (var rest in Fates(prefix, undoable, from + 1))
        {
            foreach (var choice in choices)
            {
                var fates = new Dictionary<int, Fate>(rest) { [undoable[from]] = choice };
                yield return fates;
            }
        }
    }

    private SimulatedDisk Build(List<Op> prefix, int metaCut, Dictionary<int, Fate> fates)
    {
        var names = new Dictionary<string, int>(_startNames, StringComparer.Ordinal);
        var directories = new HashSet<string>(_startDirectories, StringComparer.Ordinal);
        var data = _startData.Select(d => d).ToList();
        for (var i = 0; i < prefix.Count; i++)
        {
            var op = prefix[i];
            if (op.Kind == OpKind.CreateFile)
            {
                // A file's data exists from its creation on, whether or not its name survives.
                while (data.Count <= op.Inode)
                    data.Add([]);
                data[op.Inode] = [];
            }
            if (op.IsMeta)
            {
                if (i <= metaCut)
                    ApplyMeta(names, directories, op);
                continue;
            }
            var fate = fates.GetValueOrDefault(i, Fate.Whole);
            if (op.Kind == OpKind.Truncate && fate == Fate.Whole)
            {
                data[op.Inode] = [];
            }
            else if (op.Kind == OpKind.Write && fate != Fate.Lost)
            {
                var kept = fate switch
                {
                    Fate.FirstSector => Sector,
                    Fate.FirstHalf => op.Bytes.Length / 2 / Sector * Sector,
                    _ => op.Bytes.Length,
                };
                var bytes = fate == Fate.Zeros ? new byte[op.Bytes.Length] : op.Bytes;
                data[op.Inode] = WriteAt(data[op.Inode], op.Offset, bytes.AsSpan(0, Math.Max(kept, 0)));
            }
        }

        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, inode) in names)
            files[path] = data[inode];
        return new SimulatedDisk(files, directories);
    }

    private static void ApplyMeta(Dictionary<string, int> names, HashSet<string> directories, Op op)
    {
        switch (op.Kind)
        {
            case OpKind.MakeDirectory:
                directories.Add(op.Path);
                break;
            case OpKind.CreateFile:
                names[op.Path] = op.Inode;
                break;
            case OpKind.Rename when directories.Contains(op.Path):
                MoveDirectory(names, directories, op.Path, op.Target!);
                break;
            case OpKind.Rename:
                names[op.Target!] = names[op.Path];
                names.Remove(op.Path);
                break;
            case OpKind.Delete:
                if (!names.Remove(op.Path))
                    directories.Remove(op.Path);
                break;
        }
    }

    private static byte[] WriteAt(byte[] content, long offset, ReadOnlySpan<byte> bytes)
    {
        var length = Math.Max(content.Length, offset + bytes.Length);
        var result = new byte[length];
        content.CopyTo(result, 0);
        bytes.CopyTo(result.AsSpan((int)offset));
        return result;
    }

    private static void MoveDirectory(Dictionary<string, int> names, HashSet<string> directories, string from, string to)
    {
        foreach (var dir in directories.Where(d => d == from || d.StartsWith(from + "/", StringComparison.Ordinal)).ToList())
        {
            directories.Remove(dir);
            directories.Add(to + dir[from.Length..]);
        }
        foreach (var (path, inode) in names.Where(p => p.Key.StartsWith(from + "/", StringComparison.Ordinal)).ToList())
        {
            names.Remove(path);
            names[to + path[from.Length..]] = inode;
        }
    }

    private static void AddDirectoryWithParents(HashSet<string> directories, string path)
    {
        for (var p = path; p is not null; p = Parent(p))
            directories.Add(p);
    }

    private static string? Parent(string path) => Path.GetDirectoryName(path);

    private void Check(string operation, string path)
    {
        if (Fault?.Invoke(operation, path) is { } failure)
            throw failure;
    }

    private enum OpKind
    {
        MakeDirectory,
        CreateFile,
        Rename,
        Delete,
        Truncate,
        Write,
        FlushFile,
        FlushDirectory,
    }

    private enum Fate
    {
        Whole,
        Lost,
        Zeros,
        FirstSector,
        FirstHalf,
    }

    private sealed record Op(OpKind Kind, string Path, string? Target, int Inode, long Offset, byte[] Bytes)
    {
        public bool IsMeta => Kind is OpKind.MakeDirectory or OpKind.CreateFile or OpKind.Rename or OpKind.Delete;

        public static Op Meta(OpKind kind, string path, string? target, int inode = -1) => new(kind, path, target, inode, 0, []);

        public static Op Data(OpKind kind, int inode, long offset, byte[] bytes) => new(kind, "", null, inode, offset, bytes);
    }

    private sealed class Writer(SimulatedDisk disk, string path, int inode) : IStorageWriter
    {
        private long _position;

        public void Write(ReadOnlySpan<byte> bytes)
        {
            disk.Check("write", path);
            disk._data[inode] = WriteAt(disk._data[inode], _position, bytes);
            disk._trace.Add(Op.Data(OpKind.Write, inode, _position, bytes.ToArray()));
            _position += bytes.Length;
        }

        public void Flush()
        {
            disk.Check("flush", path);
            disk._trace.Add(Op.Data(OpKind.FlushFile, inode, 0, []));
        }

        public void Dispose()
        {
        }
    }
}
