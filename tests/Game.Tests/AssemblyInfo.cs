// each game keeps its state in its own session, but a few process-wide things (fonts, the web client's handler, the
// launch language, the display) are shared: test classes run one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
