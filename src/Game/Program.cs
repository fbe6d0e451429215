// Entry point; the command line and hosts are wired up by the engine-core work.
return 0;
