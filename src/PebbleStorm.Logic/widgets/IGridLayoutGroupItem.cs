namespace PebbleStorm.Logic.Widgets;

/// <summary>One row of a data-bound virtualised list: told its index, and when a view shows it or stops showing it.</summary>
public interface IGridLayoutGroupItem<TGridItem, TData> where TGridItem : GridItem
{
    void SetIndex(int index);
    void BecomeVisible(TGridItem gridItem, TData? data);
    void BecomeInvisible();
    void Destroy();
}
