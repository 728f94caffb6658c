using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace QalVindr.Platform.Json.Reading;

/// <summary>Builds and caches the reader of each type; a type's reader is built once, on its first read.</summary>
/// <remarks>
/// Readers of one build are published together when the build ends, so that no thread sees a record
/// reader whose fields are still being bound.
/// </remarks>
internal sealed class PlainReaderBuilder
{
    private static readonly ConcurrentDictionary<Type, object> Ready = new();
    private static readonly Lock Gate = new();

    private readonly Dictionary<Type, object> building = [];

    private PlainReaderBuilder() { }

    public static PlainValueReader<T> For<T>()
    {
        if (Ready.TryGetValue(typeof(T), out var ready))
            return (PlainValueReader<T>)ready;
        lock (Gate)
        {
            if (Ready.TryGetValue(typeof(T), out ready))
                return (PlainValueReader<T>)ready;
            var builder = new PlainReaderBuilder();
            var reader = builder.Resolve(typeof(T));
            foreach (var (type, built) in builder.building)
                Ready.TryAdd(type, built);
            return (PlainValueReader<T>)reader;
        }
    }

    public void Register(Type type, object reader) => building[type] = reader;

    public PlainFieldBinding<TRecord> Bind<TRecord>(FieldInfo field)
    {
        var binding = typeof(PlainTypedFieldBinding<,>).MakeGenericType(typeof(TRecord), field.FieldType);
        return (PlainFieldBinding<TRecord>)Activator.CreateInstance(binding, field, Resolve(field.FieldType))!;
    }

    private object Resolve(Type type)
    {
        if (Ready.TryGetValue(type, out var reader) || building.TryGetValue(type, out reader))
            return reader;
        reader = Create(type);
        building[type] = reader;
        return reader;
    }

    private object Create(Type type)
    {
        if (type == typeof(string))
            return new PlainTextReader();
        if (type == typeof(bool))
            return new PlainBooleanReader();
        if (type == typeof(int))
            return new PlainInt32Reader();
        if (type == typeof(long))
            return new PlainInt64Reader();
        if (type == typeof(float))
            return new PlainSingleReader();
        if (type == typeof(double))
            return new PlainDoubleReader();
        if (type.IsArray && type.GetArrayRank() == 1)
            return Generic(typeof(PlainArrayReader<>), type.GetElementType()!, Resolve(type.GetElementType()!));
        if (IsList(type))
            return Generic(typeof(PlainListReader<>), type.GetGenericArguments()[0], Resolve(type.GetGenericArguments()[0]));
        if (!IsPlainRecord(type))
            return Generic(typeof(PlainUnsupportedReader<>), type, NotPlainRecord(type));
        return Generic(typeof(PlainRecordReader<>), type, this);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = TrimmedBuild.OwnTypesKeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = TrimmedBuild.OwnTypesKeptWhole)]
    private static object Generic(Type definition, Type argument, object parameter) =>
        Activator.CreateInstance(definition.MakeGenericType(argument), parameter)!;

    private static readonly ConcurrentDictionary<Type, bool> SelfContainingWithin = new();

    /// <summary>
    /// Whether <paramref name="type"/>, or any record it holds at any depth, can hold another of its own type: such
    /// records are tracked while they are filled, which a read spread over workers does not do.
    /// </summary>
    public static bool ReachesSelfContaining(Type type) => SelfContainingWithin.GetOrAdd(type, static t =>
    {
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>([t]);
        while (pending.TryPop(out var held))
        {
            held = Innermost(held);
            if (held == typeof(string) || held.IsValueType || !IsPlainRecord(held) || !seen.Add(held))
                continue;
            if (CanContainItself(held))
                return true;
            foreach (var field in PlainJson.FieldsOf(held))
                pending.Push(field.FieldType);
        }
        return false;
    });

    /// <summary>Whether a record of <paramref name="type"/> can hold, at any depth, another of the same type.</summary>
    public static bool CanContainItself(Type type) => Reaches(type, type, []);

    private static bool Reaches(Type from, Type target, HashSet<Type> visited)
    {
        foreach (var field in PlainJson.FieldsOf(from))
        {
            var held = Innermost(field.FieldType);
            if (held == target)
                return true;
            if (held != typeof(string) && IsPlainRecord(held) && visited.Add(held) && Reaches(held, target, visited))
                return true;
        }
        return false;
    }

    /// <summary>The type a field holds once its lists and arrays, however nested, are looked through.</summary>
    private static Type Innermost(Type held)
    {
        while (held.IsArray || IsList(held))
            held = held.IsArray ? held.GetElementType()! : held.GetGenericArguments()[0];
        return held;
    }

    public static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmedBuild.OwnTypesKeptWhole)]
    public static bool IsPlainRecord(Type type) =>
        !type.IsValueType && !type.IsAbstract && !type.IsInterface && type.GetConstructor(Type.EmptyTypes) != null;

    public static string NotPlainRecord(Type type) =>
        $"{type.Name} is not a plain record: it needs to be a class with a public parameterless constructor.";
}
