var engine = new Engine();
engine.Frame(1f / 60f);
return 0;
