// One window and GL context per process, and the engine's static facades: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
