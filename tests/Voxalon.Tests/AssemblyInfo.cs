// The launcher boots whole games in this process, and the game keeps a few class-wide values
// (the match number, the forced world) that two boots side by side would share.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
