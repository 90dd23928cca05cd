namespace Tovel.Buildings;

// The packing screen's side of the caravan inventory: its widgets, its layout when it opens and its
// pointer handlers. The rules of the grids live in CaravanInventoryManager.cs.
public partial class CaravanInventoryManager
{
}
