// The game keeps process-wide state in static fields; the trials of this assembly share a
// process, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
