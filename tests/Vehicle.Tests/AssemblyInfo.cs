// The game keeps process-wide state in static fields, as a running game does; the tests of one
// assembly share a process, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
