namespace ToyPress.Engine.Physics;

/// <summary>Milliseconds of one physics step: applying changes and following transforms, the library's step, writing poses, contacts and triggers.</summary>
public readonly record struct StepTimes(double Prepare, double Simulate, double WritePoses, double Contacts)
{
    public double Total => Prepare + Simulate + WritePoses + Contacts;
}
