using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace QalVindr.Platform.SceneGraph;

/// <summary>
/// Copies a cloned component's fields the way an engine's instantiate does: references to objects and
/// components inside the cloned tree point at their copies, collections are copied, runtime listeners
/// (delegates) are not carried over.
/// </summary>
/// <remarks>
/// Each component type gets one compiled method that visits only the fields whose declared type can hold an
/// object, a component, a rectangle, an array, a list or a delegate; fields of other types (strings, plain
/// records, value types) keep the value the memberwise copy gave them.
/// </remarks>
internal static class FieldCloner
{
    private static readonly ConcurrentDictionary<Type, Action<Component, CloneMap>?> RemapperByType = new();

    private static readonly MethodInfo ConvertMethod = typeof(FieldCloner).GetMethod(nameof(Convert), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo RemapRectMethod = typeof(FieldCloner).GetMethod(nameof(RemapRect), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo RemapMethod = typeof(CloneMap).GetMethod(nameof(CloneMap.Remap))!;
    private static readonly MethodInfo SetReadOnlyMethod = typeof(FieldCloner).GetMethod(nameof(SetReadOnly), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static void Remap(Component copy, CloneMap map) =>
        RemapperByType.GetOrAdd(copy.GetType(), Build)?.Invoke(copy, map);

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = TrimmedBuild.OwnTypesKeptWhole)]
    private static object? Convert(object value, CloneMap map)
    {
        switch (value)
        {
            case Delegate:
                return null;
            case UIObject or Component:
                return map.TryRemap(value, out var copy) ? copy : value;
            case RectTransform rect:
                return RemapRect(rect, map);
            case string:
                return value;
            case Array array:
                {
                    var element = array.GetType().GetElementType()!;
                    var result = Array.CreateInstance(element, array.Length);
                    for (int i = 0; i < array.Length; i++)
                    {
                        var item = array.GetValue(i);
                        result.SetValue(item == null ? null : Convert(item, map), i);
                    }
                    return result;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var element = value.GetType().GetGenericArguments()[0];
                    if (typeof(Delegate).IsAssignableFrom(element))
                        return Activator.CreateInstance(value.GetType());
                    var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                        result.Add(item == null ? null : Convert(item, map));
                    return result;
                }
            default:
                return value;
        }
    }

    private static RectTransform RemapRect(RectTransform rect, CloneMap map) =>
        map.TryRemap(rect.Owner, out var o) ? ((UIObject)o).Rect : rect;

    private static void SetReadOnly(FieldInfo field, object target, object? value) => field.SetValue(target, value);

    /// <summary>The compiled remapping of one component type; null when no field needs visiting.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmedBuild.OwnTypesKeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmedBuild.OwnTypesKeptWhole)]
    private static Action<Component, CloneMap>? Build(Type type)
    {
        var component = Expression.Parameter(typeof(Component), "component");
        var map = Expression.Parameter(typeof(CloneMap), "map");
        var typed = Expression.Variable(type, "typed");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(component, type)) };
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.FieldType.IsPointer || f.FieldType.IsFunctionPointer)
                    continue;
                var step = FieldStep(f, typed, map);
                if (step != null)
                    body.Add(step);
            }
        }
        if (body.Count == 1)
            return null;
        return Expression.Lambda<Action<Component, CloneMap>>(Expression.Block([typed], body), component, map).Compile();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = TrimmedBuild.OwnTypesKeptWhole)]
    private static Expression? FieldStep(FieldInfo f, ParameterExpression typed, ParameterExpression map)
    {
        var t = f.FieldType;
        var access = Expression.Field(typed, f);
        if (f.IsDefined(typeof(NotClonedAttribute)) || typeof(Delegate).IsAssignableFrom(t))
            return Store(f, typed, Expression.Constant(null, t));
        Expression converted;
        if (t == typeof(UIObject) || typeof(Component).IsAssignableFrom(t))
            converted = Expression.Call(map, RemapMethod.MakeGenericMethod(t), access);
        else if (t == typeof(RectTransform))
            converted = Expression.Call(RemapRectMethod, access, map);
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            converted = Expression.Call(typeof(ListCopier<>).MakeGenericType(t.GetGenericArguments()[0]).GetMethod(nameof(ListCopier<object>.Copy))!, access, map);
        else if (MayHoldReferences(t))
            converted = Expression.Convert(Expression.Call(ConvertMethod, Expression.Convert(access, typeof(object)), map), t);
        else
            return null;
        return Expression.IfThen(Expression.NotEqual(access, Expression.Constant(null, t)), Store(f, typed, converted));
    }

    private static Expression Store(FieldInfo f, ParameterExpression typed, Expression value) =>
        f.IsInitOnly
            ? Expression.Call(SetReadOnlyMethod, Expression.Constant(f), Expression.Convert(typed, typeof(object)), Expression.Convert(value, typeof(object)))
            : Expression.Assign(Expression.Field(typed, f), value);

    /// <summary>Whether cloning can replace a value of this declared type (or one stored in it).</summary>
    private static bool MayChange(Type t) =>
        !t.IsValueType && (t == typeof(UIObject) || t == typeof(RectTransform) || typeof(Component).IsAssignableFrom(t) || MayHoldReferences(t));

    /// <summary>Copies lists of one element type; elements that cloning cannot replace are copied in one block.</summary>
    private static class ListCopier<T>
    {
        private static readonly bool ElementsMayChange = MayChange(typeof(T));
        private static readonly bool ElementsAreListeners = typeof(Delegate).IsAssignableFrom(typeof(T));

        public static List<T> Copy(List<T> list, CloneMap map)
        {
            // A derived list type is shared with the copy, like any other record.
            if (list.GetType() != typeof(List<T>))
                return list;
            if (ElementsAreListeners)
                return [];
            var result = new List<T>(list.Count);
            if (!ElementsMayChange)
            {
                result.AddRange(list);
                return result;
            }
            foreach (var item in list)
                result.Add(item == null ? item : (T)Convert(item, map)!);
            return result;
        }
    }

    /// <summary>
    /// Whether a field of this declared type can hold a value that cloning replaces: anything typed as object
    /// or an interface, an array, or a list.
    /// </summary>
    private static bool MayHoldReferences(Type t) =>
        t == typeof(object) || t.IsInterface || typeof(Array).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));
}

/// <summary>Marks a reference field that a clone starts without (a cache, for example); <see cref="Component.OnCloned"/> may fill it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;
