// The game's services are static references, shared by every scene of the process: one scene at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
