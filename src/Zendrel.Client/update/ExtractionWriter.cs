using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Zendrel;

/// <summary>
/// Writes extracted files on a thread of its own, so that inflating the next block and writing the last one
/// overlap. Data travels in a fixed set of blocks, so memory stays bounded. Files are staged and renamed into
/// place in archive order; a file whose end never arrives (a failure or a stop while reading it) is discarded.
/// </summary>
internal sealed class ExtractionWriter : IDisposable
{
    enum Kind { Open, Data, Commit }

    readonly record struct Piece(Kind Kind, string? Target = null, byte[]? Block = null, int Length = 0);

    const int BlockCount = 64;

    readonly BlockingCollection<byte[]> free = new();
    readonly BlockingCollection<Piece> pieces = new();
    readonly Task writing;
    volatile ExceptionDispatchInfo? failure;

    public ExtractionWriter(int blockSize)
    {
        for (var i = 0; i < BlockCount; i++) free.Add(new byte[blockSize]);
        writing = Task.Factory.StartNew(Write, TaskCreationOptions.LongRunning);
    }

    /// <summary>Starts the file at <paramref name="target"/>; its folder must exist.</summary>
    public void Open(string target) => Add(new Piece(Kind.Open, target));

    /// <summary>An empty block to fill; waits while every block is in flight.</summary>
    public byte[] TakeBlock(CancellationToken cancel)
    {
        failure?.Throw();
        return free.Take(cancel);
    }

    public void Write(byte[] block, int length) => Add(new Piece(Kind.Data, Block: block, Length: length));

    /// <summary>Gives back a block taken but not written.</summary>
    public void Return(byte[] block) => free.Add(block);

    /// <summary>Ends the open file: it is renamed into place once its data is written.</summary>
    public void Commit() => Add(new Piece(Kind.Commit));

    /// <summary>Waits until every file so far is in place; a write failure is thrown here.</summary>
    public void Finish()
    {
        pieces.CompleteAdding();
        writing.Wait();
        failure?.Throw();
    }

    public void Dispose()
    {
        if (!pieces.IsAddingCompleted) pieces.CompleteAdding();
        writing.Wait();
        free.Dispose();
        pieces.Dispose();
    }

    void Add(Piece piece)
    {
        failure?.Throw();
        pieces.Add(piece);
    }

    void Write()
    {
        StagedFile? current = null;
        foreach (var piece in pieces.GetConsumingEnumerable())
        {
            try
            {
                if (failure != null)
                {
                    // After a failure only the blocks go back, so the reader is never left waiting.
                    if (piece.Block != null) free.Add(piece.Block);
                    continue;
                }
                switch (piece.Kind)
                {
                    case Kind.Open:
                        current?.Dispose();
                        current = new StagedFile(piece.Target!);
                        break;
                    case Kind.Data:
                        current!.Stream.Write(piece.Block!, 0, piece.Length);
                        free.Add(piece.Block!);
                        break;
                    case Kind.Commit:
                        current!.Commit();
                        current = null;
                        break;
                }
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
                if (piece.Block != null) free.Add(piece.Block);
                current?.Dispose();
                current = null;
            }
        }
        current?.Dispose();
    }
}
