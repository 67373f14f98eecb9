using System.Collections;
using System.Numerics;
using ToyPress.Engine.Core;
using ToyPress.Engine.Tweening;

namespace ToyPress.Desktop.Tests;

/// <summary>A level component with a bit of every clock: Updates, a routine and a tween on its own transform.</summary>
public sealed class FreezeProbe : Component
{
    public int Updates { get; private set; }

    public int RoutineSteps { get; private set; }

    protected override void Start()
    {
        StartRoutine(Count());
        Tween.Move(Transform, new Vector3(5, 0, 0), 2f);
    }

    protected override void Update() => Updates++;

    private IEnumerator Count()
    {
        while (true)
        {
            RoutineSteps++;
            yield return null;
        }
    }
}
