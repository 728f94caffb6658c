/*
 * Rewrites the reference fields of a component copy whose fields still hold the original's values.
 * Remap walks the cached field list of the copy's runtime type and passes each non-null value to
 * Convert, which picks the replacement by the value's own type and recurses into arrays and lists.
 * The map must already hold the whole cloned tree, because a reference it lacks is taken as
 * pointing outside and stays on the original.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace QalVindr.Platform.Scene;

/// <summary>
/// Copies a cloned component's fields the way an engine's instantiate does: references to objects and
/// components inside the cloned tree point at their copies, collections are copied, runtime listeners
/// (delegates) are not carried over.
/// </summary>
internal static class FieldCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static void Remap(Component copy, CloneMap map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            // Checked before the value is read, so a marked field is cleared whatever it holds.
            if (field.IsDefined(typeof(NotClonedAttribute)))
            {
                field.SetValue(copy, null);
                continue;
            }
            var value = field.GetValue(copy);
            if (value == null)
                continue;
            field.SetValue(copy, Convert(value, field.FieldType, map));
        }
    }

    private static object? Convert(object value, Type declared, CloneMap map)
    {
        switch (value)
        {
            case Delegate:
                return null;
            case UIObject or Component:
                return map.TryRemap(value, out var copy) ? copy : value;
            // A rectangle is looked up through its owner, and the copy's own rectangle is taken
            // from the owner's copy.
            case RectTransform rect:
                return map.TryRemap(rect.Owner, out var o) ? ((UIObject)o).Rect : rect;
            case string:
                return value;
            // The copy keeps the element type and length, with nulls in place; an array of three
            // delegates becomes three nulls.
            case Array array:
                {
                    var element = array.GetType().GetElementType()!;
                    var result = Array.CreateInstance(element, array.Length);
                    for (int i = 0; i < array.Length; i++)
                    {
                        var item = array.GetValue(i);
                        result.SetValue(item == null ? null : Convert(item, element, map), i);
                    }
                    return result;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var element = value.GetType().GetGenericArguments()[0];
                    // Listener lists come back empty instead of filled with nulls, so three
                    // handlers give a count of 0.
                    if (typeof(Delegate).IsAssignableFrom(element))
                        return Activator.CreateInstance(value.GetType());
                    var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                        result.Add(item == null ? null : Convert(item, element, map));
                    return result;
                }
            // Other types, dictionaries included, stay shared between original and copy.
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is asked for its own. Stopping at Component leaves its bookkeeping, such as the
        // owner, untouched.
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Value-type fields keep what the copy already holds, and this also keeps Remap
                // from assigning null to one.
                if (f.FieldType.IsValueType)
                    continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}

/// <summary>Marks a reference field that a clone starts without (a cache, for example); <see cref="Component.OnCloned"/> may fill it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;
