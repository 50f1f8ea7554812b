// the runs share process-wide state (the current scene, the build switches of Config), so they take turns
[assembly: CollectionBehavior(DisableTestParallelization = true)]
