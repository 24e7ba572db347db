// The framework keeps process-wide singletons (the bus, the catalogue, the installed list): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
