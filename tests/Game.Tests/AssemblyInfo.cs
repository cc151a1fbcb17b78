// The game keeps run-wide static state (level flags, the chosen mission, the installed runtime).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
