using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Engine.Tests.Prefs;

/// <summary>
/// A power cut at any moment of a save. Killing the process never loses what the page cache holds,
/// so this looks further: the file-system calls of one real save are recorded, and from them every
/// state a crash could leave on the disk is built, where writes not yet flushed may be lost in part
/// or in whole and may reach the disk before or after the folder changes around them (folder changes
/// themselves land in order, as a journal keeps them). Each state must read as the old save or the
/// new one; once the save has returned, only as the new one. The same check refuses the protocol
/// with the file's flush left out, and with the folder's flush left out.
/// </summary>
public sealed class CrashStateTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static readonly Dictionary<string, PreferenceValue> OldValues = new()
    {
        ["kayıtlı_level"] = PreferenceValue.Of(4),
        ["level_text"] = PreferenceValue.Of("Level 5"),
    };

    private static readonly Dictionary<string, PreferenceValue> NewValues = new()
    {
        ["kayıtlı_level"] = PreferenceValue.Of(5),
        ["level_text"] = PreferenceValue.Of("Level 6"),
        ["high_score"] = PreferenceValue.Of(900),
    };

    public enum Protocol { AsTheGameSaves, WithoutTheFileFlush, WithoutTheFolderFlush }

    [Theory]
    [InlineData(Protocol.AsTheGameSaves, null)]
    [InlineData(Protocol.WithoutTheFileFlush, "reads as neither save")]
    [InlineData(Protocol.WithoutTheFolderFlush, "loses the new save after it returned")]
    public void Every_state_a_crash_can_leave_reads_as_the_old_save_or_the_new_one(Protocol protocol, string? fault)
    {
        var (before, trace) = RecordOneSave();
        Assert.Equal(["create prefs.json.tmp", "write prefs.json.tmp", "fsync prefs.json.tmp", "rename prefs.json.tmp prefs.json", "fsync folder"],
            trace.Select(op => op.ToString()));

        var ops = protocol switch
        {
            Protocol.WithoutTheFileFlush => trace.Where(op => op is not FileOp { Kind: OpKind.Sync }).ToList(),
            Protocol.WithoutTheFolderFlush => trace.Where(op => op is not FileOp { Kind: OpKind.SyncFolder }).ToList(),
            _ => trace,
        };

        var problems = new List<string>();
        int states = 0;
        for (int crashAfter = 0; crashAfter <= ops.Count; crashAfter++)
        {
            foreach (var state in CrashModel.StatesAfter(before, ops, crashAfter))
            {
                states++;
                var read = ReadBack(state);
                bool isOld = SameValues(read, OldValues), isNew = SameValues(read, NewValues);
                if (!isOld && !isNew) problems.Add($"reads as neither save after {crashAfter} steps");
                else if (crashAfter == ops.Count && !isNew) problems.Add("loses the new save after it returned");
            }
        }

        Assert.True(states > ops.Count, $"only {states} states were built");
        if (fault is null) Assert.Empty(problems);
        else Assert.Contains(problems, problem => problem.StartsWith(fault, StringComparison.Ordinal));
    }

    /// <summary>The old save on the disk (as its bytes), then the operations of saving the new values.</summary>
    private (Dictionary<string, byte[]> Before, List<FileOp> Trace) RecordOneSave()
    {
        var files = new RecordingFiles();
        var backend = new JsonFilePreferenceBackend(folder.Data, new Log(), TimeProvider.System, files);
        Assert.True(backend.Save(OldValues).IsSaved);
        var before = Directory.GetFiles(folder.Data).ToDictionary(path => Path.GetFileName(path), File.ReadAllBytes);

        files.Trace.Clear();
        Assert.True(backend.Save(NewValues).IsSaved);
        return (before, files.Trace.Select(op => op.Relative(folder.Data)).ToList());
    }

    /// <summary>What the game would read from a data folder holding these files.</summary>
    private IReadOnlyDictionary<string, PreferenceValue> ReadBack(Dictionary<string, byte[]> files)
    {
        var scratch = Path.Combine(folder.Root, "state-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(scratch, name), bytes);
        var values = new JsonFilePreferenceBackend(scratch, new Log()).Load();
        Directory.Delete(scratch, recursive: true);
        return values;
    }

    private static bool SameValues(IReadOnlyDictionary<string, PreferenceValue> read, Dictionary<string, PreferenceValue> expected) =>
        read.Count == expected.Count && expected.All(pair => read.TryGetValue(pair.Key, out var value) && value == pair.Value);

    public enum OpKind { Create, Write, Sync, Rename, Delete, SyncFolder }

    /// <summary>One recorded call: <see cref="Path"/> is the file (or folder), <see cref="Target"/> a rename's new name.</summary>
    public sealed record FileOp(OpKind Kind, string Path, string Target = "", byte[]? Bytes = null)
    {
        public FileOp Relative(string folder) => this with
        {
            Path = Kind == OpKind.SyncFolder ? "folder" : System.IO.Path.GetRelativePath(folder, Path),
            Target = Target.Length == 0 ? "" : System.IO.Path.GetRelativePath(folder, Target),
        };

        public override string ToString() => Kind switch
        {
            OpKind.Rename => $"rename {Path} {Target}",
            OpKind.Sync or OpKind.SyncFolder => $"fsync {Path}",
            _ => $"{Kind.ToString().ToLowerInvariant()} {Path}",
        };
    }

    /// <summary>The real file system, recording each call the save makes through the seam.</summary>
    private sealed class RecordingFiles : StoreFiles
    {
        public List<FileOp> Trace { get; } = new();

        public override WrittenFile CreateFile(string path)
        {
            Trace.Add(new FileOp(OpKind.Create, path));
            return base.CreateFile(path);
        }

        public override void WriteFile(WrittenFile file, string path, ReadOnlySpan<byte> bytes)
        {
            Trace.Add(new FileOp(OpKind.Write, path, Bytes: bytes.ToArray()));
            base.WriteFile(file, path, bytes);
        }

        public override void SyncFile(WrittenFile file, string path)
        {
            Trace.Add(new FileOp(OpKind.Sync, path));
            base.SyncFile(file, path);
        }

        public override void Replace(string source, string target)
        {
            Trace.Add(new FileOp(OpKind.Rename, source, target));
            base.Replace(source, target);
        }

        public override void Delete(string path)
        {
            Trace.Add(new FileOp(OpKind.Delete, path));
            base.Delete(path);
        }

        public override void SyncFolder(string folder)
        {
            Trace.Add(new FileOp(OpKind.SyncFolder, folder));
            base.SyncFolder(folder);
        }
    }

    /// <summary>
    /// Builds the disk states a crash can leave. Names live in the folder and point at files; folder
    /// changes (create, rename, delete) reach the disk in the order they were made, any prefix of
    /// them, all of those before a folder flush surely. A write reaches the disk in pieces, any of
    /// them or none, in any order against the folder's changes, all of them surely once the file
    /// was flushed; a file reads as the pieces that arrived, up to the last one (zeros in the gaps).
    /// </summary>
    private static class CrashModel
    {
        private const int PiecesPerWrite = 3;

        private sealed record Piece(int File, int Offset, byte[] Bytes, bool Sure);

        public static IEnumerable<Dictionary<string, byte[]>> StatesAfter(Dictionary<string, byte[]> before, List<FileOp> ops, int done)
        {
            // Files are numbered; those on the disk before the save are whole and sure.
            var names = new Dictionary<string, int>();
            var contents = new List<byte[]>();
            foreach (var (name, bytes) in before)
            {
                names[name] = contents.Count;
                contents.Add(bytes);
            }

            var live = new Dictionary<string, int>(names);
            var folderChanges = new List<(int At, FileOp Op, int File)>();
            var writes = new List<(int At, int File, byte[] Bytes)>();
            var syncs = new List<(int At, int File)>();
            int lastFolderSync = -1;
            for (int at = 0; at < done; at++)
            {
                var op = ops[at];
                switch (op.Kind)
                {
                    case OpKind.Create:
                        int made = contents.Count;
                        contents.Add([]);
                        live[op.Path] = made;
                        folderChanges.Add((at, op, made));
                        break;
                    case OpKind.Rename:
                        folderChanges.Add((at, op, live[op.Path]));
                        live[op.Target] = live[op.Path];
                        live.Remove(op.Path);
                        break;
                    case OpKind.Delete:
                        folderChanges.Add((at, op, live[op.Path]));
                        live.Remove(op.Path);
                        break;
                    case OpKind.Write:
                        writes.Add((at, live[op.Path], op.Bytes!));
                        break;
                    case OpKind.Sync:
                        syncs.Add((at, live[op.Path]));
                        break;
                    case OpKind.SyncFolder:
                        lastFolderSync = at;
                        break;
                }
            }

            var pieces = new List<Piece>();
            foreach (var (at, file, bytes) in writes)
            {
                bool sure = syncs.Any(s => s.File == file && s.At > at);
                int size = (bytes.Length + PiecesPerWrite - 1) / PiecesPerWrite;
                for (int offset = 0; offset < bytes.Length; offset += size)
                    pieces.Add(new Piece(file, offset, bytes[offset..Math.Min(bytes.Length, offset + size)], sure));
            }
            var unsure = pieces.Where(p => !p.Sure).ToList();
            int sureChanges = folderChanges.Count(c => c.At < lastFolderSync);

            for (int landed = sureChanges; landed <= folderChanges.Count; landed++)
            {
                var namesNow = new Dictionary<string, int>(names);
                foreach (var (_, op, file) in folderChanges.Take(landed))
                {
                    if (op.Kind == OpKind.Create) namesNow[op.Path] = file;
                    else if (op.Kind == OpKind.Rename)
                    {
                        namesNow[op.Target] = namesNow[op.Path];
                        namesNow.Remove(op.Path);
                    }
                    else namesNow.Remove(op.Path);
                }
                for (int arrived = 0; arrived < 1 << unsure.Count; arrived++)
                {
                    var onDisk = pieces.Where(p => p.Sure || (arrived & (1 << unsure.IndexOf(p))) != 0).ToList();
                    yield return namesNow.ToDictionary(pair => pair.Key, pair => Content(pair.Value, contents, onDisk));
                }
            }
        }

        private static byte[] Content(int file, List<byte[]> before, List<Piece> onDisk)
        {
            var mine = onDisk.Where(p => p.File == file).ToList();
            if (mine.Count == 0) return before[file];
            var bytes = new byte[mine.Max(p => p.Offset + p.Bytes.Length)];
            foreach (var piece in mine) piece.Bytes.CopyTo(bytes, piece.Offset);
            return bytes;
        }
    }
}
