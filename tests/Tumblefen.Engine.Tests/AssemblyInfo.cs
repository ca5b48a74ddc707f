// Every host makes itself GameHost.Current, a class-level slot, so tests that build hosts must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
