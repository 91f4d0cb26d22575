// Every engine test works on World.Current, which is process-wide: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
