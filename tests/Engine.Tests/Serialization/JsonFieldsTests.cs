/*
 * Pins down the JSON form that JsonFields gives to objects: which fields are written, under what
 * names and in what order, and how a document is read into a new object or over an existing one.
 * The nested types are small models, each with members that should and should not appear, and
 * JsonFieldsBufferTests uses several of them too. Field order, enum order and initial values in
 * these models are part of the expected results, so changing one means changing the literal
 * documents as well.
 */
using System.Numerics;
using System.Text.Json;
using Brindlecote.Engine.Serialization;

namespace Brindlecote.Engine.Tests.Serialization;

public sealed class JsonFieldsTests
{
    /// <summary>
    /// Written as its number, so the order matters: Brick is 0, Stone 1 and Wood 2 in the documents
    /// below.
    /// </summary>
    public enum Kind
    {
        Brick,
        Stone,
        Wood,
    }

    /// <summary>
    /// Being a struct without its own Equals, it compares by field values, which lets the tests
    /// compare whole units and lists of them.
    /// </summary>
    public struct Unit
    {
        public Kind Type;
        public int Amount;
    }

    /// <summary>
    /// The base class of Sample; its fields come before the derived ones in the document, the
    /// private label included because of its attribute.
    /// </summary>
    public class Record
    {
        public int id = 7;

        [SerializeField]
        private string label = "base";

        public string Label => label;

        public void Relabel(string value) => label = value;
    }

    public sealed class Sample : Record
    {
        public bool flag;
        public float ratio;
        public Vector3 position;
        public Quaternion rotation;
        public Vector2 offset;
        public List<Unit> units = [];
        public int[] counts = [];
        public Sample? child;

        /// <summary>
        /// Public, yet kept out of the document by the attribute. The value 99 can therefore only
        /// come from the initialiser after a read.
        /// </summary>
        [NonSerialized]
        public int scratch = 99;

        /// <summary>
        /// Starts as Wood (2), so reading Brick (0) shows as a change and cannot be mistaken for an
        /// untouched default.
        /// </summary>
        [SerializeField]
        private Kind kind = Kind.Wood;

        // Neither a plain private field, a property nor an event subscription is written.
        private readonly int hidden = 5;

        /// <summary>
        /// The compiler backs the event with a private delegate field, which a writer going over
        /// fields by reflection would meet.
        /// </summary>
        public event Action? OnChanged;

        public Kind KindValue
        {
            get => kind;
            set => kind = value;
        }

        public int Hidden => hidden;

        public int Computed => id * 2;

        public void Touch() => OnChanged?.Invoke();
    }

    /// <summary>
    /// The constructor is private but has no parameters. Reading must still run it, since the
    /// initial values 3, "first" and [1, 2] are set there.
    /// </summary>
    public sealed class Defaults
    {
        public int level = 3;
        public string name = "first";
        public List<int> values = [1, 2];

        private Defaults()
        {
        }
    }

    /// <summary>
    /// The primary constructor takes an argument, so the type has no parameterless one: it can be
    /// written but not read.
    /// </summary>
    public sealed class NoDefaultConstructor(int value)
    {
        public int value = value;
    }

    [Fact]
    public void WritesSerialisedFieldsByNameInDeclarationOrderBaseFirst()
    {
        var sample = new Sample
        {
            id = 1,
            flag = true,
            ratio = 0.1f,
            position = new Vector3(1.5f, -2, 3),
            rotation = new Quaternion(0, 0.7071068f, 0, 0.7071068f),
            offset = new Vector2(4, 5),
            units = [new Unit { Type = Kind.Stone, Amount = 2 }, new Unit { Type = Kind.Brick, Amount = 0 }],
            counts = [3, 4],
            KindValue = Kind.Stone,
        };
        sample.Relabel("a \"b\" é");
        // With a subscriber the event's field is no longer null, so it would be seen in the
        // document if it were written.
        sample.OnChanged += () => { };

        var json = JsonFields.ToJson(sample);

        // Follows declaration order with base fields first, so kind stands last. Whole floats have
        // no decimals (-2), 0.1f stays 0.1, an absent child is written as null, and scratch,
        // hidden and Computed do not appear.
        Assert.Equal(
            """{"id":1,"label":"a \"b\" é","flag":true,"ratio":0.1,"position":{"x":1.5,"y":-2,"z":3},"rotation":{"x":0,"y":0.7071068,"z":0,"w":0.7071068},"offset":{"x":4,"y":5},"units":[{"Type":1,"Amount":2},{"Type":0,"Amount":0}],"counts":[3,4],"child":null,"kind":1}""",
            json);
    }

    /// <summary>A saved game's shape: member names of mixed case, a nested record that may be absent.</summary>
    public sealed class SaveRoot
    {
        public int currentLevel;
        public bool needToShowTutorial = true;

        /// <summary>
        /// Private and readonly, yet filled on reading: the round trip below expects the entry
        /// inside it to come back.
        /// </summary>
        [SerializeField]
        private readonly Wallet backpackStorer = new();

        public World? level;

        public Wallet Backpack => backpackStorer;
    }

    public sealed class Wallet
    {
        public List<Entry> resources = [];
    }

    /// <summary>
    /// Mixes Type in upper case with amount in lower case, so only matching by exact case reads
    /// both.
    /// </summary>
    public struct Entry
    {
        public Kind Type;
        public int amount;
        public int min;
        public int max;
    }

    public sealed class World
    {
        public Vector3 PlayerPosition;
        public List<Unit> Houses = [];
    }

    [Theory]
    [InlineData("""{"currentLevel":0,"needToShowTutorial":true,"backpackStorer":{"resources":[{"Type":2,"amount":12,"min":0,"max":40}]},"level":null}""")]
    [InlineData("""{"currentLevel":3,"needToShowTutorial":false,"backpackStorer":{"resources":[]},"level":{"PlayerPosition":{"x":1.25,"y":0,"z":-7.5},"Houses":[{"Type":0,"Amount":3}]}}""")]
    public void DocumentWithExactMemberNamesReadsAndWritesBackUnchanged(string document)
    {
        Assert.Equal(document, JsonFields.ToJson(JsonFields.FromJson<SaveRoot>(document)));
    }

    [Fact]
    public void MemberNamesAreMatchedWithTheirCase()
    {
        // CurrentLevel, type and Amount differ from the fields in case alone and count as unknown.
        // Hence the level stays 0, Type stays Brick (0), and amount takes 3 rather than 12.
        var read = JsonFields.FromJson<SaveRoot>("""{"CurrentLevel":5,"backpackStorer":{"resources":[{"type":2,"Amount":12,"amount":3}]}}""")!;

        Assert.Equal(0, read.currentLevel);
        Assert.Equal(new Entry { Type = Kind.Brick, amount = 3 }, read.Backpack.resources.Single());
    }

    [Fact]
    public void RoundTripRestoresEveryFieldIncludingNestedAndPrivate()
    {
        // One third and the extreme floats come back equal only if enough digits are written. The
        // child has another kind than its parent, so mixing the two up would show.
        var sample = new Sample
        {
            ratio = 1f / 3f,
            position = new Vector3(float.MaxValue, float.Epsilon, -0.1f),
            units = [new Unit { Type = Kind.Wood, Amount = 40 }],
            child = new Sample { id = 2, counts = [9], KindValue = Kind.Brick },
            KindValue = Kind.Stone,
        };
        sample.Relabel("saved");

        var copy = JsonFields.FromJson<Sample>(JsonFields.ToJson(sample))!;

        Assert.Equal(sample.ratio, copy.ratio);
        Assert.Equal(sample.position, copy.position);
        Assert.Equal("saved", copy.Label);
        Assert.Equal(Kind.Stone, copy.KindValue);
        Assert.Equal(sample.units, copy.units);
        Assert.Equal(2, copy.child!.id);
        Assert.Equal([9], copy.child.counts);
        Assert.Equal(Kind.Brick, copy.child.KindValue);
        Assert.Null(copy.child.child);
        Assert.Equal(99, copy.scratch);
        // Comparing the documents covers the fields not asserted one by one, such as rotation and
        // offset.
        Assert.Equal(JsonFields.ToJson(sample), JsonFields.ToJson(copy));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0f)]
    [InlineData(16777217f)]
    [InlineData(1e-45f)]
    public void FloatsReadBackBitForBit(float value)
    {
        // The value goes both into a plain float and into all three vector components, as the two
        // may be written by different paths.
        var copy = JsonFields.FromJson<Sample>(JsonFields.ToJson(new Sample { ratio = value, position = new Vector3(value) }))!;

        // Bits are compared because -0f equals 0f as a float, so a lost sign would pass an
        // ordinary comparison.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(copy.ratio));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(copy.position.Y));
    }

    [Fact]
    public void MissingMembersKeepConstructionDefaultsAndUnknownOnesAreIgnored()
    {
        // The unknown member is nested, so the reader has to skip a whole subtree and still go on;
        // level2 must not be taken for level.
        var read = JsonFields.FromJson<Defaults>("""{"name":"second","unknown":{"deep":[1,{"x":2}]},"level2":5}""")!;

        Assert.Equal(3, read.level);
        Assert.Equal("second", read.name);
        Assert.Equal([1, 2], read.values);
    }

    [Fact]
    public void EnumsAreReadFromIntegers()
    {
        var read = JsonFields.FromJson<Sample>("""{"kind":0,"units":[{"Type":2,"Amount":5}]}""")!;

        Assert.Equal(Kind.Brick, read.KindValue);
        Assert.Equal(new Unit { Type = Kind.Wood, Amount = 5 }, read.units.Single());
        Assert.Equal("base", read.Label);
    }

    [Fact]
    public void VectorsWithMissingMembersReadAsZero()
    {
        var read = JsonFields.FromJson<Sample>("""{"position":{"y":2,"q":1},"rotation":{"w":1}}""")!;

        Assert.Equal(new Vector3(0, 2, 0), read.position);
        // Identity is (0, 0, 0, 1), just what remains when only w is given.
        Assert.Equal(Quaternion.Identity, read.rotation);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("""{"id":}""")]
    [InlineData("""{"id":1} trailing""")]
    [InlineData("""{"id":"one"}""")]
    [InlineData("""{"position":[1,2,3]}""")]
    [InlineData("""{"units":{"Type":1}}""")]
    [InlineData("[1]")]
    public void MalformedDocumentsThrowJsonException(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonFields.FromJson<Sample>(json));
        // In the trailing-text row id is read as 1 before the error is reached. The target must
        // still hold 42, so nothing may be applied until the whole document has proved valid.
        var target = new Sample { id = 42 };
        Assert.ThrowsAny<JsonException>(() => JsonFields.FromJsonOverwrite(json, target));
        Assert.Equal(42, target.id);
    }

    [Fact]
    public void OverwriteReplacesOnlyTheMembersFound()
    {
        var target = new Sample { id = 5, flag = true, counts = [1] };
        target.Relabel("kept");

        JsonFields.FromJsonOverwrite("""{"counts":[7,8],"label":"new","other":3}""", target);

        Assert.Equal(5, target.id);
        Assert.True(target.flag);
        // The array is replaced, not appended to: the old 1 is gone.
        Assert.Equal([7, 8], target.counts);
        Assert.Equal("new", target.Label);
    }

    [Fact]
    public void NullDocumentReadsAsNullAndNullWritesAsNull()
    {
        Assert.Null(JsonFields.FromJson<Sample>("null"));
        Assert.Equal("null", JsonFields.ToJson(null));
    }

    [Fact]
    public void TypeWithoutParameterlessConstructorFailsClearly()
    {
        // Writing needs no constructor, so it works for this type; only the read below fails,
        // naming the type in its message.
        Assert.Equal("""{"value":4}""", JsonFields.ToJson(new NoDefaultConstructor(4)));

        var error = Assert.Throws<NotSupportedException>(() => JsonFields.FromJson<NoDefaultConstructor>("""{"value":4}"""));
        Assert.Contains(nameof(NoDefaultConstructor), error.Message);
    }
}
