// The engine keeps one current scene for the run, so scene tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
