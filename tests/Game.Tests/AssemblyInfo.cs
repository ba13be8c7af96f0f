// every game keeps its state in its own session, so test classes run side by side; those that share the display
// or something of the whole process are in the collections of SerialCollection.cs
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
