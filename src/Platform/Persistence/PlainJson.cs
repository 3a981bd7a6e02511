using System.Buffers;
using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Corvane.Platform.Persistence;

/// <summary>
/// JSON of plain records: compact, public fields and properties in declaration order (base type first), keys exactly as
/// the members are named, enums as numbers. Keys are matched case-sensitively when reading.
/// </summary>
public static class PlainJson
{
    /// <summary>Problem entry for text that stops being valid JSON; the members read before it are kept.</summary>
    public const string BrokenTextProblem = "(broken text)";

    /// <summary>The serializer's settings for plain records (tests compare the member writer with it).</summary>
    internal static readonly JsonSerializerOptions options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(OrderByDeclaration);
        var made = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            WriteIndented = false,
            TypeInfoResolver = resolver,
        };
        made.MakeReadOnly();
        return made;
    }

    public static string Serialize<T>(T value) => Encoding.UTF8.GetString(SerializeToUtf8(value));

    /// <summary>
    /// The same text as <see cref="Serialize"/>, as UTF-8 in a buffer of the calling thread that the next call reuses.
    /// A record whose members are all numbers, flags, texts or lists of texts is written member by member and allocates
    /// nothing once warm; any other value goes through the serializer.
    /// </summary>
    public static ReadOnlySpan<byte> SerializeToUtf8<T>(T value)
    {
        var bytes = buffer ??= new ArrayBufferWriter<byte>(1024);
        bytes.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(bytes);
        else writer.Reset(bytes);
        if (value is not null && RecordWriter<T>.Members is { } members)
        {
            writer.WriteStartObject();
            for (int i = 0; i < members.Length; i++) members[i].Write(writer, value);
            writer.WriteEndObject();
        }
        else JsonSerializer.Serialize(writer, value, options);
        writer.Flush();
        return bytes.WrittenSpan;
    }

    // One writer and buffer per thread, reused: a record saved every frame costs nothing once warm.
    [ThreadStatic] private static ArrayBufferWriter<byte>? buffer;
    [ThreadStatic] private static Utf8JsonWriter? writer;

    /// <exception cref="JsonException">The text is not JSON of a <typeparamref name="T"/>.</exception>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, options);

    /// <summary>
    /// Reads what it can: every member whose value reads as its type is taken from <paramref name="json"/>, every other
    /// one from a copy of <paramref name="defaults"/> (which is left untouched). Nested records are read member by member
    /// in the same way. Text that breaks off keeps the members read before the break.
    /// </summary>
    /// <param name="problems">Names of the members taken from the defaults (nested ones as "outer.inner"), in declaration
    /// order, preceded by <see cref="BrokenTextProblem"/> when the text is not valid JSON. Empty when the text was whole.</param>
    /// <returns>True when nothing had to be taken from the defaults.</returns>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> has no members (a number, text or list).</exception>
    public static bool TryDeserializeLenient<T>(string? json, T defaults, out T result, out List<string> problems) where T : notnull
    {
        var info = options.GetTypeInfo(typeof(T));
        problems = new List<string>();
        if (info.Kind != JsonTypeInfoKind.Object)
            throw new ArgumentException($"{typeof(T).Name} is not a record with members.", nameof(defaults));
        object target = JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(defaults, info), info)
            ?? throw new ArgumentException("The defaults must serialise to a value.", nameof(defaults));

        var found = ReadTopLevelMembers(json ?? "", out bool broken);
        if (broken) problems.Add(BrokenTextProblem);
        Fill(info, target, found, "", problems);
        result = (T)target;
        return problems.Count == 0;
    }

    /// <summary>The members of the top-level object up to the first point where the text stops being valid JSON.</summary>
    private static Dictionary<string, JsonElement> ReadTopLevelMembers(string json, out bool broken)
    {
        var found = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                broken = true;
                return found;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                if (!reader.Read()) break;
                using var value = JsonDocument.ParseValue(ref reader);
                found[name] = value.RootElement.Clone();
            }
            broken = reader.TokenType != JsonTokenType.EndObject || reader.Read();
        }
        catch (JsonException)
        {
            broken = true;
        }
        return found;
    }

    private static void Fill(JsonTypeInfo info, object target, Dictionary<string, JsonElement> found, string prefix, List<string> problems)
    {
        foreach (var property in SortedByOrder(info.Properties))
        {
            if (property.Set is null || property.Get is null) continue;
            string path = prefix + property.Name;
            if (!found.TryGetValue(property.Name, out var element))
            {
                problems.Add(path);
                continue;
            }
            var current = property.Get(target);
            var propertyInfo = options.GetTypeInfo(property.PropertyType);
            if (propertyInfo.Kind == JsonTypeInfoKind.Object && element.ValueKind == JsonValueKind.Object && current is not null)
            {
                // A nested record keeps whatever of it still reads.
                Fill(propertyInfo, current, Members(element), path + ".", problems);
                property.Set(target, current);
                continue;
            }
            if (element.ValueKind == JsonValueKind.Array && ListItemType(property.PropertyType) is { } itemType)
            {
                // A list keeps every item that reads; a bad or null item is dropped, not the whole list.
                if (!ReadItems(element, property.PropertyType, itemType, out var list)) problems.Add(path);
                property.Set(target, list);
                continue;
            }
            try
            {
                var value = element.Deserialize(propertyInfo);
                if (value is null && current is not null) problems.Add(path);
                else property.Set(target, value);
            }
            catch (JsonException)
            {
                problems.Add(path);
            }
        }
    }

    private static Type? ListItemType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    /// <returns>False when an item was dropped.</returns>
    private static bool ReadItems(JsonElement array, Type listType, Type itemType, out System.Collections.IList list)
    {
        list = (System.Collections.IList)Activator.CreateInstance(listType)!;
        var itemInfo = options.GetTypeInfo(itemType);
        bool whole = true;
        foreach (var item in array.EnumerateArray())
        {
            object? value = null;
            try { value = item.Deserialize(itemInfo); }
            catch (JsonException) { }
            if (value is null) whole = false;
            else list.Add(value);
        }
        return whole;
    }

    private static Dictionary<string, JsonElement> Members(JsonElement element)
    {
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject()) members[member.Name] = member.Value;
        return members;
    }

    private static List<JsonPropertyInfo> SortedByOrder(IList<JsonPropertyInfo> properties)
    {
        var sorted = new List<JsonPropertyInfo>(properties);
        // List.Sort is not stable; the declaration rank already made every Order distinct.
        sorted.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return sorted;
    }

    /// <summary>
    /// The members of a record class in the serializer's order, each with a typed getter, or null when the serializer
    /// has to write it (a member of another type, a converter or a condition of its own).
    /// </summary>
    private static class RecordWriter<T>
    {
        public static readonly MemberWriter<T>[]? Members = Build();

        private static MemberWriter<T>[]? Build()
        {
            if (typeof(T).IsValueType) return null;
            var info = options.GetTypeInfo(typeof(T));
            if (info.Kind != JsonTypeInfoKind.Object || info.PolymorphismOptions is not null || info.NumberHandling is not null
                || info.OnSerializing is not null || info.OnSerialized is not null) return null;
            var members = new List<MemberWriter<T>>();
            foreach (var property in SortedByOrder(info.Properties))
            {
                if (property.Get is null || property.CustomConverter is not null || property.ShouldSerialize is not null
                    || property.IsExtensionData || property.NumberHandling is not null) return null;
                var member = property.AttributeProvider as MemberInfo;
                if (MemberType(member) != property.PropertyType) return null;
                var name = JsonEncodedText.Encode(property.Name);
                MemberWriter<T>? made = property.PropertyType switch
                {
                    var t when t == typeof(int) => new IntWriter<T>(name, Getter<int>(member!)),
                    var t when t == typeof(long) => new LongWriter<T>(name, Getter<long>(member!)),
                    var t when t == typeof(float) => new FloatWriter<T>(name, Getter<float>(member!)),
                    var t when t == typeof(double) => new DoubleWriter<T>(name, Getter<double>(member!)),
                    var t when t == typeof(bool) => new BoolWriter<T>(name, Getter<bool>(member!)),
                    var t when t == typeof(string) => new TextValueWriter<T>(name, Getter<string?>(member!)),
                    var t when t == typeof(List<string>) => new TextListWriter<T>(name, Getter<List<string>?>(member!)),
                    _ => null,
                };
                if (made is null) return null;
                members.Add(made);
            }
            return members.ToArray();
        }

        private static Type? MemberType(MemberInfo? declared) => declared switch
        {
            FieldInfo field => field.FieldType,
            PropertyInfo { GetMethod.IsStatic: false } property => property.PropertyType,
            _ => null,
        };

        // A property's getter is bound as it is; a field gets a three-instruction reader. Neither boxes, and neither
        // needs the expression compiler, which would load a large library for a handful of getters.
        private static Func<T, TMember> Getter<TMember>(MemberInfo member)
        {
            if (member is PropertyInfo property) return property.GetMethod!.CreateDelegate<Func<T, TMember>>();
            var field = (FieldInfo)member;
            var reader = new DynamicMethod("read " + field.Name, typeof(TMember), [typeof(T)], typeof(T).Module, skipVisibility: true);
            var il = reader.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Ret);
            return reader.CreateDelegate<Func<T, TMember>>();
        }
    }

    private abstract class MemberWriter<T>(JsonEncodedText name)
    {
        protected JsonEncodedText Name { get; } = name;
        public abstract void Write(Utf8JsonWriter json, T record);
    }

    private sealed class IntWriter<T>(JsonEncodedText name, Func<T, int> get) : MemberWriter<T>(name)
    {
        public override void Write(Utf8JsonWriter json, T record) => json.WriteNumber(Name, get(record));
    }

    private sealed class LongWriter<T>(JsonEncodedText name, Func<T, long> get) : MemberWriter<T>(name)
    {
        public override void Write(Utf8JsonWriter json, T record) => json.WriteNumber(Name, get(record));
    }

    private sealed class FloatWriter<T>(JsonEncodedText name, Func<T, float> get) : MemberWriter<T>(name)
    {
        public override void Write(Utf8JsonWriter json, T record) => json.WriteNumber(Name, get(record));
    }

    private sealed class DoubleWriter<T>(JsonEncodedText name, Func<T, double> get) : MemberWriter<T>(name)
    {
        public override void Write(Utf8JsonWriter json, T record) => json.WriteNumber(Name, get(record));
    }

    private sealed class BoolWriter<T>(JsonEncodedText name, Func<T, bool> get) : MemberWriter<T>(name)
    {
        public override void Write(Utf8JsonWriter json, T record) => json.WriteBoolean(Name, get(record));
    }

    private sealed class TextValueWriter<T>(JsonEncodedText name, Func<T, string?> get) : MemberWriter<T>(name)
    {
        public override void Write(Utf8JsonWriter json, T record)
        {
            if (get(record) is { } text) json.WriteString(Name, text);
            else json.WriteNull(Name);
        }
    }

    private sealed class TextListWriter<T>(JsonEncodedText name, Func<T, List<string>?> get) : MemberWriter<T>(name)
    {
        public override void Write(Utf8JsonWriter json, T record)
        {
            if (get(record) is not { } list)
            {
                json.WriteNull(Name);
                return;
            }
            json.WriteStartArray(Name);
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is { } text) json.WriteStringValue(text);
                else json.WriteNullValue();
            }
            json.WriteEndArray();
        }
    }

    private static void OrderByDeclaration(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var ranked = new List<(int Depth, int Token, JsonPropertyInfo Property)>(info.Properties.Count);
        foreach (var property in info.Properties)
        {
            var member = property.AttributeProvider as MemberInfo;
            ranked.Add((Depth(member?.DeclaringType), DeclarationToken(member), property));
        }
        ranked.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Token.CompareTo(b.Token));
        for (int i = 0; i < ranked.Count; i++) ranked[i].Property.Order = i;
    }

    private static int Depth(Type? type)
    {
        int depth = 0;
        for (var t = type?.BaseType; t is not null; t = t.BaseType) depth++;
        return depth;
    }

    /// <summary>
    /// Fields are numbered in the order they are written, and an auto-property by its hidden backing field, which sits
    /// among them; other properties come after all fields of their type.
    /// </summary>
    private static int DeclarationToken(MemberInfo? member)
    {
        switch (member)
        {
            case FieldInfo field:
                return field.MetadataToken;
            case PropertyInfo property:
                var backing = property.DeclaringType?.GetField($"<{property.Name}>k__BackingField",
                    BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                return backing?.MetadataToken ?? property.MetadataToken;
            default:
                return int.MaxValue;
        }
    }
}
