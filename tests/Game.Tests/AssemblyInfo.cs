// every game keeps its state in its own session, so test classes run side by side; those that share something
// of the whole process are in the serial collection
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
