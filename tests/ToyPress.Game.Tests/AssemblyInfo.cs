// The engine keeps one current scene and static facades (time, pointer, logs): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
