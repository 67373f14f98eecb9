using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace Fixtures;

/// <summary>Spawns copies of a template as soon as it wakes: a template naming itself nests spawns within one frame.</summary>
public sealed class WakeBreeder : Component
{
    [LevelData] public Template? self;
    [LevelData] public int copies = 1;

    public static int Refused { get; set; }

    protected internal override void Awake()
    {
        for (int i = 0; i < copies; i++)
        {
            try
            {
                self?.Spawn(Scene);
            }
            catch (InvalidOperationException)
            {
                Refused++;
                return;
            }
        }
    }
}
