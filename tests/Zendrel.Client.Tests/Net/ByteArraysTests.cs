/*
 * Tests ByteArrays, a byte queue that is written at the end, read from the front and can take an
 * insert at any position, and briefly ByteData, which collects single bytes. Small cases fix the
 * results and errors, a long random run compares the queue with a plain list, and threaded cases
 * check that operations do not mix and that a lock passed in by the owner really guards the
 * content.
 */
namespace Zendrel.Client.Tests;

public class ByteArraysTests
{
    [Fact]
    public void Write_insert_peek_and_read_keep_the_order()
    {
        var buffer = new ByteArrays();
        buffer.Write([1, 2, 3]);
        buffer.Write([6]);
        // The queue holds 1 2 3 6 here; inserting at 3 gives 1 2 3 4 5 6, and the insert at 0 then
        // puts the 0 in front.
        buffer.Insert(3, [4, 5]);
        buffer.Insert(0, [0]);

        Assert.Equal(7, buffer.Length);
        // GetBytes only looks: the Read that follows returns the same leading bytes again.
        Assert.Equal(new byte[] { 0, 1, 2 }, buffer.GetBytes(3));
        Assert.Equal(new byte[] { 0, 1, 2, 3 }, buffer.Read(4));
        Assert.Equal(new byte[] { 4, 5, 6 }, buffer.Read(3));
        Assert.Equal(0, buffer.Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reading_more_than_held_fails_and_changes_nothing(bool remove)
    {
        var buffer = new ByteArrays();
        buffer.Write([1, 2, 3, 4]);

        var error = Assert.Throws<InvalidOperationException>(() => remove ? buffer.Read(5) : buffer.GetBytes(5));
        Assert.Equal("length error: don't have so many bytes to read", error.Message);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, buffer.GetBytes(4));
    }

    [Fact]
    public void Insert_outside_the_held_bytes_is_refused()
    {
        var buffer = new ByteArrays();
        buffer.Write([1]);

        // With one byte held, positions 0 and 1 are valid, 1 meaning the end; 2 is the first one
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Insert(2, [9]));
        Assert.Equal(1, buffer.Length);
    }

    [Fact]
    public void Agrees_with_a_plain_list_over_many_mixed_operations()
    {
        // The fixed seed repeats the same operations on each run, so a failure can be reproduced.
        var random = new Random(7);
        var buffer = new ByteArrays();
        var model = new List<byte>();
        for (var step = 0; step < 5000; step++)
        {
            var chunk = new byte[random.Next(0, 700)];
            random.NextBytes(chunk);
            switch (random.Next(5))
            {
                case 0 or 1:
                    buffer.Write(chunk);
                    model.AddRange(chunk);
                    break;
                case 2:
                    // The upper bound of Next is exclusive, so the position may equal the count,
                    // which inserts at the end.
                    var at = random.Next(model.Count + 1);
                    buffer.Insert(at, chunk);
                    model.InsertRange(at, chunk);
                    break;
                case 3:
                    var take = random.Next(model.Count + 1);
                    // Take is lazy, so the comparison has to come before the bytes are removed
                    // from the model.
                    Assert.Equal(model.Take(take), buffer.Read(take));
                    model.RemoveRange(0, take);
                    break;
                default:
                    // take is declared in the case above but shares the switch's scope; it is
                    // assigned in the first argument, before GetBytes uses it.
                    Assert.Equal(model.Take(take = random.Next(model.Count + 1)), buffer.GetBytes(take));
                    break;
            }
            Assert.Equal(model.Count, buffer.Length);
        }
        buffer.Clear();
        Assert.Equal(0, buffer.Length);
    }

    [Fact]
    public async Task Concurrent_writers_and_a_reader_lose_and_reorder_nothing()
    {
        const int writers = 4, chunks = 5000;
        var buffer = new ByteArrays();
        var seen = new List<byte>();
        // One place for each writer and one for the reader, so all five start together.
        using var start = new Barrier(writers + 1);
        var writing = Enumerable.Range(0, writers).Select(w => Task.Run(() =>
        {
            start.SignalAndWait();
            // Both bytes of a pair go in with one Write, so an unequal pair later on would show
            // that two writes had mixed.
            for (var i = 0; i < chunks; i++) buffer.Write([(byte)w, (byte)w]);
        })).ToArray();
        var reading = Task.Run(() =>
        {
            start.SignalAndWait();
            while (seen.Count < writers * chunks * 2)
            {
                // Rounds down to an even count, 7 to 6, to keep pairs whole. Only this task
                // removes bytes, so the count cannot shrink before the Read.
                var held = buffer.Length & ~1;
                if (held > 0) seen.AddRange(buffer.Read(held));
            }
        });

        // If bytes were lost the reader would loop forever; the time limit turns that into a
        // failure. seen is read only after the reader has finished.
        await Task.WhenAll([.. writing, reading]).WaitAsync(TimeSpan.FromMinutes(1));
        var pairs = seen.Chunk(2).ToList();
        Assert.All(pairs, p => Assert.Equal(p[0], p[1]));
        Assert.All(Enumerable.Range(0, writers), w => Assert.Equal(chunks, pairs.Count(p => p[0] == w)));
    }

    [Fact]
    public void Skip_drops_the_front_bytes_and_refuses_more_than_held()
    {
        var buffer = new ByteArrays();
        buffer.Write([1, 2, 3, 4]);

        buffer.Skip(3);
        Assert.Equal(new byte[] { 4 }, buffer.GetBytes(1));
        Assert.Throws<InvalidOperationException>(() => buffer.Skip(2));
        Assert.Equal(1, buffer.Length);
    }

    [Fact]
    public void Held_bytes_are_shown_in_place_only_under_the_shared_lock()
    {
        var locker = new Lock();
        var buffer = new ByteArrays(locker);
        buffer.Write([7, 8, 9]);
        // The skipped 7 must not appear in the view, which starts at the first byte still held.
        buffer.Skip(1);

        Assert.Throws<InvalidOperationException>(() => buffer.HeldWhileLocked().Length);
        lock (locker) Assert.Equal(new byte[] { 8, 9 }, buffer.HeldWhileLocked().ToArray());
    }

    [Fact]
    public void A_shared_lock_held_by_its_owner_keeps_other_threads_out()
    {
        var locker = new Lock();
        var buffer = new ByteArrays(locker);
        var writer = new Thread(() => buffer.Write([1]));
        lock (locker)
        {
            writer.Start();
            Assert.False(writer.Join(TimeSpan.FromMilliseconds(100)));
            // A Lock can be entered again by the thread that holds it, so this read does not block
            // while the writer is kept waiting.
            Assert.Equal(0, buffer.Length);
        }
        Assert.True(writer.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, buffer.Length);
    }

    [Fact]
    public void Byte_data_returns_pushed_bytes_in_order()
    {
        // The 2 does not limit the content: three pushed bytes all come back.
        var data = new ByteData(2);
        foreach (var b in new byte[] { 5, 0, 255 }) data.PushByte(b);

        Assert.Equal(new byte[] { 5, 0, 255 }, data.ToByteArray());
    }
}
