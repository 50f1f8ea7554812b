// The engine keeps one current scene and raylib one window per process, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
