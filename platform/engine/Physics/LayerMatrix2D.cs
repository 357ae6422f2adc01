namespace Wordvale.Engine.Physics;

/// <summary>Which layers collide with which; symmetric, everything with everything at first.</summary>
public sealed class LayerMatrix2D
{
    public const int LayerCount = 32;

    private readonly uint[] _masks = new uint[LayerCount];

    internal LayerMatrix2D() => Array.Fill(_masks, uint.MaxValue);

    /// <summary>Raised after a change so the world can refilter its fixtures.</summary>
    internal event Action? Changed;

    public bool Collides(int layerA, int layerB) => (_masks[Check(layerA)] & (1u << Check(layerB))) != 0;

    public void SetCollides(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        if (Collides(layerA, layerB) == collide)
        {
            return;
        }
        if (collide)
        {
            _masks[layerA] |= 1u << layerB;
            _masks[layerB] |= 1u << layerA;
        }
        else
        {
            _masks[layerA] &= ~(1u << layerB);
            _masks[layerB] &= ~(1u << layerA);
        }
        Changed?.Invoke();
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a bit mask.</summary>
    public uint MaskOf(int layer) => _masks[Check(layer)];

    private static int Check(int layer) => (uint)layer < LayerCount
        ? layer
        : throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layers are 0 to {LayerCount - 1}.");
}
