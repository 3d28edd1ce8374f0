namespace Zendrel;

/// <summary>
/// Thread-safe accumulation buffer of a link: receive completions write at the end, framing reads from the front.
/// Every operation holds the lock for its whole duration.
/// </summary>
public sealed class ByteArrays : IByteArrays
{
    const string NotEnoughBytes = "length error: don't have so many bytes to read";

    readonly Lock _locker;
    byte[] _bytes;
    int _start;
    int _count;

    public ByteArrays(int capacity = 0) : this(new Lock(), capacity) { }

    /// <summary>A buffer guarded by its owner's lock, so that the owner's work on it and on its other state is one hold.</summary>
    public ByteArrays(Lock locker, int capacity = 0)
    {
        _locker = locker ?? throw new ArgumentNullException(nameof(locker));
        _bytes = capacity > 0 ? new byte[capacity] : [];
    }

    public int Length
    {
        get { lock (_locker) return _count; }
    }

    public void Write(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(bytes.AsSpan());
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        lock (_locker)
        {
            EnsureTail(bytes.Length);
            bytes.CopyTo(_bytes.AsSpan(_start + _count));
            _count += bytes.Length;
        }
    }

    public void Insert(int index, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        lock (_locker)
        {
            if ((uint)index > (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside 0..{_count}");
            EnsureTail(bytes.Length);
            var at = _start + index;
            _bytes.AsSpan(at, _count - index).CopyTo(_bytes.AsSpan(at + bytes.Length));
            bytes.CopyTo(_bytes.AsSpan(at));
            _count += bytes.Length;
        }
    }

    public byte[] GetBytes(int length)
    {
        lock (_locker)
        {
            CheckReadable(length);
            return _bytes.AsSpan(_start, length).ToArray();
        }
    }

    /// <summary>Copies the first destination.Length bytes without removing them; false when fewer are held.</summary>
    public bool TryPeek(Span<byte> destination) => TryPeek(destination, out _);

    /// <summary>As <see cref="TryPeek(Span{byte})"/>, also giving the number of bytes held at that moment.</summary>
    public bool TryPeek(Span<byte> destination, out int length)
    {
        lock (_locker)
        {
            length = _count;
            if (destination.Length > _count) return false;
            _bytes.AsSpan(_start, destination.Length).CopyTo(destination);
            return true;
        }
    }

    public byte[] Read(int length)
    {
        lock (_locker)
        {
            CheckReadable(length);
            var result = new byte[length];
            Read(result);
            return result;
        }
    }

    /// <summary>Removes the first destination.Length bytes into destination.</summary>
    public void Read(Span<byte> destination)
    {
        lock (_locker)
        {
            CheckReadable(destination.Length);
            _bytes.AsSpan(_start, destination.Length).CopyTo(destination);
            Skip(destination.Length);
        }
    }

    /// <summary>The bytes held, in place; only while the caller holds the lock, and until the next change.</summary>
    internal ReadOnlySpan<byte> HeldWhileLocked()
    {
        if (!_locker.IsHeldByCurrentThread) throw new InvalidOperationException("the buffer's lock is not held");
        return _bytes.AsSpan(_start, _count);
    }

    /// <summary>Removes the first length bytes without copying them out.</summary>
    public void Skip(int length)
    {
        lock (_locker)
        {
            CheckReadable(length);
            _start += length;
            _count -= length;
            if (_count == 0) _start = 0;
        }
    }

    public void Clear()
    {
        lock (_locker)
        {
            _start = 0;
            _count = 0;
        }
    }

    void CheckReadable(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length > _count) throw new InvalidOperationException(NotEnoughBytes);
    }

    /// <summary>Makes room for more bytes after the held ones, moving them to the front or growing the array.</summary>
    void EnsureTail(int more)
    {
        if (_start + _count + more <= _bytes.Length) return;
        if (_count + more <= _bytes.Length && _start >= _bytes.Length / 2)
        {
            _bytes.AsSpan(_start, _count).CopyTo(_bytes);
        }
        else
        {
            var grown = new byte[Math.Max(_count + more, Math.Max(256, _bytes.Length * 2))];
            _bytes.AsSpan(_start, _count).CopyTo(grown);
            _bytes = grown;
        }
        _start = 0;
    }
}
