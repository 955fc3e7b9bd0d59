// Each window test runs a whole game and an X server; side by side they fight for the CPU and time out.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
