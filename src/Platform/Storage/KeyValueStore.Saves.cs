using System.Text.Json;

namespace Platform.Storage;

/// <summary>The store's saves: at once on the caller's thread, or in the background, and saves held together in a batch.</summary>
public sealed partial class KeyValueStore
{
    // One write at a time reaches the file from this store, and never an older state after a newer.
    private readonly object _fileGate = new();
    private long _writtenVersion = -1;

    // The background saves: the latest contents asked for, and the worker writing them.
    private readonly object _queueGate = new();
    private Contents? _queued;
    private Task? _worker;

    private int _batchDepth;
    private bool _batchedSave;

    /// <summary>Handles what a save is about to write.</summary>
    public delegate void WritingHandler(ReadOnlySpan<byte> contents);

    /// <summary>
    /// Raised on the thread that writes, just before a save's contents replace the file: lets a
    /// caller look at each state that reaches the disk, or hold the writes (a slow disk, a crash harness).
    /// </summary>
    public event WritingHandler? Writing;

    /// <summary>
    /// Writes every value to the file atomically. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot, the previous file left whole.
    /// </summary>
    public void Save()
    {
        if (_unreadFile)
            throw UnreadFileException();
        Write(TakeContents());
    }

    /// <summary>
    /// Saves, and instead of throwing reports a failure to the error log (once, until a save
    /// succeeds again) and returns false. What the file held before stays whole.
    /// </summary>
    public bool TrySave()
    {
        try
        {
            Save();
            writeProblem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            NoteFailure(ex);
            return false;
        }
    }

    /// <summary>
    /// Takes the contents as they are now and writes them on a worker, returning at once: the frame
    /// that asks never waits for the disk. Asked again before the worker got to it, only the latest
    /// contents are written. A failure is reported as <see cref="TrySave"/> reports it. Inside a
    /// <see cref="BatchSaves"/> the save waits for the batch's end.
    /// </summary>
    public void SaveInBackground()
    {
        lock (_queueGate)
        {
            if (_batchDepth > 0)
            {
                _batchedSave = true;
                return;
            }
        }
        if (_unreadFile)
        {
            NoteFailure(UnreadFileException());
            return;
        }
        Contents contents = TakeContents();
        lock (_queueGate)
        {
            _queued = contents;
            if (_worker is null)
            {
                _worker = Task.Run(WriteQueued);
                PendingSaves.Add(FilePath, _worker);
            }
        }
    }

    /// <summary>Waits until the background saves asked for so far have reached the file (or failed).</summary>
    public void WaitForBackgroundSaves()
    {
        while (true)
        {
            Task? worker;
            lock (_queueGate)
                worker = _worker;
            if (worker is null)
                return;
            worker.Wait();
        }
    }

    /// <summary>
    /// Holds the background saves asked for until the returned scope ends, then makes them one: a
    /// change of several keys that belong together (a count of the day and of the month) reaches
    /// the file whole or not at all. Scopes nest; the outermost one's end saves.
    /// </summary>
    public IDisposable BatchSaves()
    {
        lock (_queueGate)
            _batchDepth++;
        return new Batch(this);
    }

    private void EndBatch()
    {
        bool save;
        lock (_queueGate)
        {
            _batchDepth--;
            save = _batchDepth == 0 && _batchedSave;
            if (save)
                _batchedSave = false;
        }
        if (save)
            SaveInBackground();
    }

    private void WriteQueued()
    {
        while (true)
        {
            Contents? contents;
            lock (_queueGate)
            {
                contents = _queued;
                _queued = null;
                if (contents is null)
                {
                    _worker = null;
                    return;
                }
            }
            try
            {
                Write(contents);
                writeProblem = null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                NoteFailure(ex);
            }
        }
    }

    private void Write(Contents contents)
    {
        lock (_fileGate)
        {
            // A later state is on disk already (a save at once overtook this one): it stays.
            if (contents.version < _writtenVersion)
                return;
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(contents.file, StoreFileJson.Default.StoreFile);
            Writing?.Invoke(json);
            AtomicFile.Write(FilePath, json);
            _writtenVersion = contents.version;
        }
    }

    // The copy is what the file's serializer takes anyway; made under the lock, it is one state that existed.
    private Contents TakeContents()
    {
        lock (_gate)
        {
            var file = new StoreFile
            {
                Ints = new SortedDictionary<string, int>(_ints, StringComparer.Ordinal),
                Floats = new SortedDictionary<string, float>(_floats, StringComparer.Ordinal),
                Strings = new SortedDictionary<string, string>(_strings, StringComparer.Ordinal),
            };
            return new Contents(file, _version);
        }
    }

    private void NoteFailure(Exception ex)
    {
        lock (_queueGate)
        {
            if (writeProblem is null)
                Log.Error($"Saved data could not be written to {FilePath} ({ex.Message}); the file keeps what it held before.");
            writeProblem ??= ex.Message;
        }
    }

    private IOException UnreadFileException() =>
        new($"{FilePath} could not be read when the game started, and a save would replace what it holds");

    /// <summary>The store's values at one moment, a copy of their own, so a worker may write them while the game goes on.</summary>
    private sealed record Contents(StoreFile file, long version);

    private sealed class Batch(KeyValueStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended)
                return;
            _ended = true;
            store.EndBatch();
        }
    }
}
