// Every test drives a runtime of its own (the package's settings are the runtime's, the physics
// world is the runtime's), so the tests of this assembly run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
