namespace Busline;

/// <summary>Which of the four roads leaving an intersection exist.</summary>
internal readonly record struct NodeArms(bool North, bool East, bool South, bool West)
{
    public int Count => (North ? 1 : 0) + (East ? 1 : 0) + (South ? 1 : 0) + (West ? 1 : 0);
}
