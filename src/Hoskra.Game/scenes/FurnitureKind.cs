namespace Hoskra.Game;

/// <summary>The pieces of furniture in the house, each drawn in its own shape.</summary>
public enum FurnitureKind { Table, Chair, Cupboard, Bed, Wardrobe, Counter, Stove, Shelf, Crate }
