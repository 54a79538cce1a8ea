// Collections run side by side: each window collection on a display of its own (Support/WindowCollection.cs).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
