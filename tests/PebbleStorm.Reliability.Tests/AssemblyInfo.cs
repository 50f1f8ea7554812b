// The engine keeps one current scene for the run, so the games and parsers run one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
