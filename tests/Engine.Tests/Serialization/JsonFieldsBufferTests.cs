/*
 * Checks that a JsonFieldsBuffer, which writes UTF-8 into a buffer it keeps, yields the same
 * document as JsonFields.ToJson. A table of named values feeds the main theory, so a new field
 * shape is covered by adding a member to Odd or a row to the table. The other tests reuse one
 * buffer over several writes: after a longer document, after warm-up with allocations counted, and
 * after a write that threw. Sample, Unit, Kind and Entry come from JsonFieldsTests through the
 * static using.
 */
using System.Numerics;
using System.Text;
using Brindlecote.Engine.Serialization;
using static Brindlecote.Engine.Tests.Serialization.JsonFieldsTests;

namespace Brindlecote.Engine.Tests.Serialization;

/// <summary>The reused writer gives the serialiser's document byte for byte, and allocates nothing once warm.</summary>
public sealed class JsonFieldsBufferTests
{
    public enum Wide : long
    {
        Small = 1,
        /// <summary>
        /// Does not fit in 32 bits, so a writer that narrowed enum values to int would give another
        /// number than the serialiser.
        /// </summary>
        Large = long.MaxValue,
    }

    public enum Narrow : byte
    {
        None,
        /// <summary>
        /// The highest byte value; read as a signed byte it would come out as -1.
        /// </summary>
        Top = 255,
    }

    /// <summary>What the game's records do not hold today but a field could: every shape the writer chooses between.</summary>
    public sealed class Odd
    {
        public double seconds;
        public long coins;
        public uint count;
        public short delta;
        /// <summary>
        /// The table sets this to a double quote, which has to be escaped inside a JSON string.
        /// </summary>
        public char mark;
        public decimal price;
        public Wide wide;
        public Narrow narrow;
        /// <summary>
        /// Holds 5 in the "odd" row and null in "odd empty", so both sides of the nullable are
        /// written; the same goes for where.
        /// </summary>
        public int? maybe;
        public Vector3? where;
        public string? note;
        public string?[]? notes;
        public Dictionary<string, int>? table;
        /// <summary>
        /// Declared as object but given a boxed Unit, so the declared type alone does not tell
        /// which fields there are.
        /// </summary>
        public object? anything;
        public Unit[]? units;
        public List<Sample?>? children;
        public Entry entry;
        public byte[]? raw;
        public HashSet<int>? set;
        public DateTime when;
        public Guid key;
        public TimeSpan span;
    }

    public static TheoryData<string, object?> Documents()
    {
        // Gathers float edge cases (NaN, both infinities, negative zero, the smallest subnormal),
        // an enum value without a name (42), an empty array and a child whose collections are
        // null.
        var rich = new Sample
        {
            id = -3,
            flag = true,
            ratio = float.NaN,
            position = new Vector3(-0f, float.PositiveInfinity, 1e-45f),
            rotation = new Quaternion(0.1f, 0.2f, 0.3f, float.NegativeInfinity),
            offset = new Vector2(16777217f, -2.5f),
            units = [new Unit { Type = Kind.Stone, Amount = int.MinValue }, new Unit { Type = (Kind)42, Amount = 0 }],
            counts = [],
            child = new Sample { id = 2, counts = null!, units = null!, KindValue = Kind.Brick },
            KindValue = Kind.Stone,
        };
        // Mixes characters that need escaping with ones taking two, three and four bytes in UTF-8,
        // the last being a surrogate pair in the string.
        rich.Relabel("quotes \" back\\slash \n\t\u0001 é ✓ 🌲 <&>");
        // The label field is private, so its null has to be set through Relabel.
        rich.child.Relabel(null!);
        return new()
        {
            { "null", null },
            { "fresh", new Sample() },
            { "rich", rich },
            {
                "odd",
                new Odd
                {
                    seconds = 1.0 / 3.0,
                    coins = long.MinValue,
                    count = uint.MaxValue,
                    delta = -7,
                    mark = '"',
                    price = 12.50m,
                    wide = Wide.Large,
                    narrow = Narrow.Top,
                    maybe = 5,
                    where = new Vector3(1, 2, 3),
                    note = "ok",
                    notes = ["a", null],
                    table = new() { ["b"] = 2, ["a"] = 1 },
                    anything = new Unit { Type = Kind.Wood, Amount = 1 },
                    units = [new Unit { Amount = 9 }],
                    children = [null, new Sample { id = 8 }],
                    entry = new Entry { Type = Kind.Wood, amount = 3, min = -1, max = 40 },
                    raw = [0, 1, 254, 255],
                    set = [3, 1],
                    when = new DateTime(2026, 12, 25, 11, 0, 0, DateTimeKind.Utc),
                    key = new Guid("0f8fad5b-d9cb-469f-a165-70867728950e"),
                    span = TimeSpan.FromSeconds(90.5),
                }
            },
            { "odd empty", new Odd { seconds = double.NaN } },
            { "struct root", new Entry { Type = Kind.Brick, amount = 1 } },
            { "list root", new List<Unit> { new() { Amount = 1 } } },
        };
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void WritesTheSerialisersDocumentByteForByte(string what, object? value)
    {
        // Sixteen bytes hold "null" but not the larger documents, so the buffer has to grow in the
        // middle of a write.
        var buffer = new JsonFieldsBuffer(initialCapacity: 16);

        var written = buffer.Write(value).ToArray();

        // A bare true or false from SequenceEqual would not tell which row failed, so the row's
        // name is passed as the message.
        Assert.True(Encoding.UTF8.GetBytes(JsonFields.ToJson(value)).AsSpan().SequenceEqual(written), what);
        Assert.Equal(JsonFields.ToJson(value), Encoding.UTF8.GetString(written));
    }

    [Fact]
    public void WritingAgainReplacesTheLastDocument()
    {
        var buffer = new JsonFieldsBuffer();
        // Longer than the second document on purpose: bytes left over from the eight counts would
        // show up after its end.
        buffer.Write(new Sample { counts = [1, 2, 3, 4, 5, 6, 7, 8] });

        buffer.Write(new Sample());

        Assert.Equal(JsonFields.ToJson(new Sample()), Encoding.UTF8.GetString(buffer.Written));
    }

    [Fact]
    public void AWarmBufferAllocatesNothing()
    {
        var buffer = new JsonFieldsBuffer();
        var sample = new Sample { units = [new Unit { Amount = 2 }], counts = [1, 2], child = new Sample() };
        sample.Relabel("é ✓ 🌲");
        // Changes id and ratio on each pass, so numbers are formatted anew; sevenths such as 1/7
        // give ratios with many digits. Sample and buffer are made outside, which keeps their own
        // allocations out of the measured run.
        void WriteTen()
        {
            for (var i = 0; i < 10; i++)
            {
                sample.id = i;
                sample.ratio = i / 7f;
                buffer.Write(sample);
            }
        }

        // The first runs size the buffer and build the writers.
        WriteTen();
        WriteTen();
        // The counter belongs to the current thread, so tests running in parallel on other threads
        // do not disturb the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        WriteTen();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ACycleFailsInsteadOfRunningForever()
    {
        var buffer = new JsonFieldsBuffer();
        var loop = new Sample();
        // The sample is its own child, so following child never reaches a null; the writer has to
        // give up by itself.
        loop.child = loop;

        Assert.Throws<InvalidOperationException>(() => buffer.Write(loop));

        // The buffer is usable again after the failure.
        Assert.Equal(JsonFields.ToJson(new Sample()), Encoding.UTF8.GetString(buffer.Write(new Sample())));
    }
}
