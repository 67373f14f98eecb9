namespace Mechanics.Pressing;

/// <summary>Which volume the may-press test checks under a press.</summary>
public enum InstrumentType
{
    Box = 0,
    Cylinder = 1,
}
