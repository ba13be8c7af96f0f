// each game keeps its state in its own session: test classes run in parallel, except those of the serial
// collection (SerialCollection), which change something of the whole process or count a thread's allocations
