namespace Gloam.Systems;

/// <summary>Where a slot sits in the grid.</summary>
public readonly record struct SlotGrid(int row, int column, int slotID);
