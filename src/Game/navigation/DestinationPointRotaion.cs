using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>Scrolls the texture of a destination marker's first material diagonally, so the marker seems to turn and glow.</summary>
public sealed class DestinationPointRotaion : Behaviour
{
    public Material?[] destinationPoint_Materials = [];
    public float speed;

    protected override void Update()
    {
        speed += Time.deltaTime * 0.2f;
        if (destinationPoint_Materials.Length > 0 && destinationPoint_Materials[0] is { } m) m.mainTextureOffset = new Vector2(speed, speed);
    }
}
