// Every test boots its own app (an AppSession of its own engine), so test classes run side by side, each
// its own collection. Tests that change what the whole process shares (the time zone), or that count the bytes
// the runtime allocates, are put in a collection that runs alone (see RunAloneCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
