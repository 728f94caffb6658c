using QalVindr.catalogue;

namespace QalVindr.list;

/// <summary>
/// One discipline group on the list: its object, the grid that stands for all its rows, the records in the
/// order shown, and the row objects made for the part in view (<see cref="Bound"/>[k] shows record
/// <see cref="First"/> + k).
/// </summary>
internal sealed class ShownGroup(UIObject root, UIObject rows, GridLayout? grid, List<LocalUserQuestionData> records)
{
    public UIObject Root { get; } = root;
    public UIObject Rows { get; } = rows;
    public GridLayout? Grid { get; } = grid;
    public List<LocalUserQuestionData> Records { get; } = records;
    public List<UIObject> Bound { get; } = [];
    public int First { get; set; }
}
