// The engine keeps one running game in static state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
