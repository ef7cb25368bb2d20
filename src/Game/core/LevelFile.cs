using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tamerok.Game;

// The authored form of a level template (Resources/Levels/N.json). Positions inside an island
// are relative to the island's centre; the island, the truck and the end cage are placed in the
// world. Facings are turns about the vertical axis in degrees (0 looks along +Z).

/// <summary>One level template: an island chain, or a bike chase.</summary>
public sealed record LevelFile
{
    /// <summary>"island" or "bike".</summary>
    public string Kind { get; init; } = LevelKinds.Island;

    /// <summary>Island levels: the sky, "day" or "dusk".</summary>
    public string Sky { get; init; } = Skies.Day;

    public IslandFile[] Islands { get; init; } = [];

    public TruckFile? Truck { get; init; }

    public EndCageFile? EndCage { get; init; }

    /// <summary>Bike chase: the road pieces, repeated in this order.</summary>
    public string[] Roads { get; init; } = [];

    /// <summary>Bike chase: the gangs, in order of attack.</summary>
    public GangFile[] Gangs { get; init; } = [];
}

public static class LevelKinds
{
    public const string Island = "island";
    public const string Bike = "bike";
}

/// <summary>The skies an island level is played under.</summary>
public static class Skies
{
    public const string Day = "day";
    public const string Dusk = "dusk";

    public static readonly string[] All = [Day, Dusk];
}

/// <summary>What an island's top is made of.</summary>
public static class Grounds
{
    public const string Sand = "sand";
    public const string Grass = "grass";
    public const string Rock = "rock";

    public static readonly string[] All = [Sand, Grass, Rock];
}

/// <summary>One island, in the order the player visits them.</summary>
public sealed record IslandFile
{
    /// <summary>World position of the centre of the island's top.</summary>
    public required Vector3 Position { get; init; }

    /// <summary>Distance across, in units.</summary>
    public float Size { get; init; } = 10f;

    /// <summary>What its top is: "sand", "grass" or "rock".</summary>
    public string Ground { get; init; } = Grounds.Sand;

    /// <summary>Where the player stands (and lands).</summary>
    public required PointFile Enter { get; init; }

    /// <summary>Where the player walks before jumping on.</summary>
    public required PointFile End { get; init; }

    public EnemyFile[] Enemies { get; init; } = [];

    public ObstacleFile? BridgeButton { get; init; }

    public ObstacleFile? Log { get; init; }

    public ObstacleFile? RockPointer { get; init; }

    public CageFile[] Cages { get; init; } = [];

    /// <summary>Palm trees, as [x, z] on the island.</summary>
    public Vector2[] Palms { get; init; } = [];

    /// <summary>Rocks, as [x, z] on the island.</summary>
    public Vector2[] Rocks { get; init; } = [];
}

public sealed record PointFile
{
    public required Vector3 Position { get; init; }

    public float Facing { get; init; }
}

public sealed record EnemyFile
{
    /// <summary>The look: "human", "monster" or "toilet".</summary>
    public string Kind { get; init; } = EnemyKinds.Human;

    /// <summary>The behaviour: "base", "giant", "jump", "roll", "puppet" or "bat".</summary>
    public string Variant { get; init; } = EnemyVariants.Base;

    public required Vector3 Position { get; init; }

    public float Facing { get; init; } = 180f;

    public required float Health { get; init; }

    public int Coins { get; init; }

    public string[] Wearables { get; init; } = [];
}

public static class EnemyKinds
{
    public const string Human = "human";
    public const string Monster = "monster";
    public const string Toilet = "toilet";

    public static readonly string[] All = [Human, Monster, Toilet];
}

/// <summary>The behaviours an enemy on foot can have.</summary>
public static class EnemyVariants
{
    public const string Base = "base";
    /// <summary>Birds cannot knock it over.</summary>
    public const string Giant = "giant";
    /// <summary>Leaps aside when touched.</summary>
    public const string Jump = "jump";
    /// <summary>Rolls aside when touched.</summary>
    public const string Roll = "roll";
    /// <summary>A puppet master with three wearables.</summary>
    public const string Puppet = "puppet";
    /// <summary>Bats birds away.</summary>
    public const string Bat = "bat";

    public static readonly string[] All = [Base, Giant, Jump, Roll, Puppet, Bat];

    /// <summary>The kinds of rider in a bike chase.</summary>
    public static readonly string[] Riders = [Base, Giant, Jump, Bat];

    /// <summary>How many wearables a variant on foot can lose; base enemies and giants keep everything they wear.</summary>
    public static int Losable(string variant) => variant switch
    {
        Jump or Roll => 2,
        Puppet => 3,
        Bat => 1,
        _ => int.MaxValue,
    };

    /// <summary>How many wearables a rider can lose: the plain rider its headgear; the others keep everything they wear.</summary>
    public static int RiderLosable(string variant) => variant == Base ? 1 : int.MaxValue;
}

/// <summary>What an enemy can wear that may be knocked off.</summary>
public static class WearableKinds
{
    public static readonly string[] All = ["cap", "helmet", "crown", "bucket", "mask"];
}

/// <summary>A bridge button, log or rock pointer.</summary>
public sealed record ObstacleFile
{
    public required Vector3 Position { get; init; }

    public float Facing { get; init; }

    /// <summary>Where the player looks while it stands; the obstacle itself when left out.</summary>
    public Vector3? LookPoint { get; init; }
}

public sealed record CageFile
{
    /// <summary>"bird", "boar" or "skunk".</summary>
    public required string Kind { get; init; }

    public required Vector3 Position { get; init; }

    public float Facing { get; init; }

    /// <summary>Bird cages: how many parrots sit inside.</summary>
    public int Parrots { get; init; }
}

public static class CageKinds
{
    public const string Bird = "bird";
    public const string Boar = "boar";
    public const string Skunk = "skunk";

    public static readonly string[] All = [Bird, Boar, Skunk];
}

public sealed record TruckFile
{
    public required Vector3 Position { get; init; }

    public float Facing { get; init; }
}

/// <summary>The cage at the end of a level, holding an animal to rescue.</summary>
public sealed record EndCageFile
{
    public required Vector3 Position { get; init; }

    public float Facing { get; init; }

    /// <summary>Animal type of the caged animal (0 bird, 1 primate, 2 herbivore).</summary>
    public int Type { get; init; }

    /// <summary>The animal within its type.</summary>
    public int Animal { get; init; }
}

/// <summary>The road pieces a bike chase is built from.</summary>
public static class RoadPieces
{
    /// <summary>Grass verges behind a guard rail.</summary>
    public const string Straight = "straight";
    /// <summary>Sandy verges with palms.</summary>
    public const string Palms = "palms";
    /// <summary>Grass verges with a house to each side.</summary>
    public const string Houses = "houses";

    public static readonly string[] All = [Straight, Palms, Houses];
}

public sealed record GangFile
{
    public RiderFile[] Riders { get; init; } = [];
}

public sealed record RiderFile
{
    public string Kind { get; init; } = EnemyKinds.Human;

    /// <summary>The rider: "base", "giant", "jump" or "bat".</summary>
    public string Variant { get; init; } = EnemyVariants.Base;

    /// <summary>The lane: sideways offset from the road's middle.</summary>
    public float X { get; init; }

    /// <summary>Distance behind the truck where the rider starts.</summary>
    public required float Behind { get; init; }

    /// <summary>Health at the start; the rider kind's own (2, a giant 4) when left out.</summary>
    public float? Health { get; init; }

    public int Coins { get; init; }

    public string[] Wearables { get; init; } = [];
}

/// <summary>
/// The JSON settings level files are read with: camelCase names, unknown or repeated names refused, vectors as number
/// arrays, every number one a float can hold (1e39 would read as infinity), and no null where a value must be.
/// </summary>
public static class LevelJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        Converters = { new FiniteFloatConverter(), new Vector3Converter(), new Vector2Converter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { RefuseNullElements } },
    };

    // The reader leaves a null element of a list as null; a level has no use for one.
    private static void RefuseNullElements(JsonTypeInfo type)
    {
        foreach (var property in type.Properties)
        {
            if (property.Set is not { } set || property.PropertyType.GetElementType() is not { IsValueType: false }) continue;
            property.Set = (owner, value) =>
            {
                if (value is Array items && Array.IndexOf(items, null) is var at and >= 0) throw new JsonException($"element [{at}] is null");
                set(owner, value);
            };
        }
    }

    public static LevelFile Parse(string json) =>
        JsonSerializer.Deserialize<LevelFile>(json, Options) ?? throw new JsonException("The file holds null instead of a level.");

    private sealed class FiniteFloatConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException("expected a number");
            return Finite(reader.GetSingle());
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private static float Finite(float value) =>
        float.IsFinite(value) ? value : throw new JsonException("expected a number a float can hold");

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[3];
            ReadNumbers(ref reader, v, "[x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            WriteNumbers(writer, [value.X, value.Y, value.Z]);
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[2];
            ReadNumbers(ref reader, v, "[x, z]");
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
            WriteNumbers(writer, [value.X, value.Y]);
    }

    private static void ReadNumbers(ref Utf8JsonReader reader, scoped Span<float> into, string shape)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {shape}");
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || n >= into.Length) throw new JsonException($"expected {shape}");
            into[n++] = Finite(reader.GetSingle());
        }
        if (n != into.Length) throw new JsonException($"expected {shape}");
    }

    private static void WriteNumbers(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }
}
