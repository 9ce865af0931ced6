/// <summary>The events of the typed event table.</summary>
public enum EventDefine
{
    None = 0,
    /// <summary>No argument: refresh every row of the animal lists.</summary>
    RefreshAllItem = 1,
    /// <summary>One replacement-item record: refresh the first-stage replacement list.</summary>
    RefreshAllReplaceItem = 2,
    /// <summary>One replacement-item record: refresh the second-stage replacement list.</summary>
    RefreshAllReplaceItemNext = 3,
    /// <summary>One int, the unique id of an owned animal that was deleted.</summary>
    AnimalDeleteSelf = 4,
    /// <summary>One bool: show or hide the interaction mask.</summary>
    EnableInteractiveMask = 5,
}
