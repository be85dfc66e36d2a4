// Scene singletons (the events hub, the occlusion manager) are static: one game at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
