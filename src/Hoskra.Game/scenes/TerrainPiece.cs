namespace Hoskra.Game;

/// <summary>One square piece of the terrain's render mesh and the coarse mesh drawn for it in the distance.</summary>
public readonly record struct TerrainPiece(Mesh Mesh, Mesh Coarse);
