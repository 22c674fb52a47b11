namespace Engine;

/// <summary>How a walkable grid is made from a level's colliders.</summary>
public sealed class NavBuildSettings
{
    /// <summary>Edge of one grid cell, in metres.</summary>
    public float CellSize = 0.5f;
    /// <summary>Clearance agents need from obstacles: cells closer than this to an obstacle are blocked.</summary>
    public float AgentRadius = 0.35f;
    /// <summary>Layers agents walk on.</summary>
    public int GroundMask = Layers.GetMask("Ground");
    /// <summary>Layers that block walking (walls, props, traps that stand on the ground).</summary>
    public int ObstacleMask = Layers.GetMask("Obstacles");
    /// <summary>Obstacles are looked for from the ground up to this height.</summary>
    public float AgentHeight = 1.8f;
}
