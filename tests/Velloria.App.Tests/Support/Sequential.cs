// The app keeps its managers in process-wide singletons, as a phone app does; tests that boot
// parts of it therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
