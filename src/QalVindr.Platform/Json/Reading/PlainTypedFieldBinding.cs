using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace QalVindr.Platform.Json.Reading;

/// <summary>A field read and written through compiled accessors, so that values are neither boxed nor set by reflection.</summary>
internal sealed class PlainTypedFieldBinding<TRecord, TValue> : PlainFieldBinding<TRecord>
{
    private readonly PlainValueReader<TValue> values;
    private readonly Func<TRecord, TValue> get;
    private readonly Action<TRecord, TValue> set;

    public PlainTypedFieldBinding(FieldInfo field, PlainValueReader<TValue> values)
        : base(field.Name)
    {
        this.values = values;
        var record = Expression.Parameter(typeof(TRecord), "record");
        var value = Expression.Parameter(typeof(TValue), "value");
        get = Expression.Lambda<Func<TRecord, TValue>>(Expression.Field(record, field), record).Compile();
        // A readonly field cannot be assigned in an expression; reflection still may, as before.
        set = field.IsInitOnly
            ? (r, v) => field.SetValue(r, v)
            : Expression.Lambda<Action<TRecord, TValue>>(Expression.Assign(Expression.Field(record, field), value), record, value).Compile();
    }

    public override bool CanBeNull => !typeof(TValue).IsValueType || Nullable.GetUnderlyingType(typeof(TValue)) != null;

    public override void Read(TRecord record, ref Utf8JsonReader reader, PlainReadContext context)
    {
        var value = values.Read(ref reader, context);
        set(record, value is null ? values.Empty(context) : value);
    }

    public override void FillIfNull(TRecord record, PlainReadContext context)
    {
        if (get(record) is null)
            set(record, values.Empty(context));
    }
}
