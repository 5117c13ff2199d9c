global using TimedSequence = System.Collections.Generic.IEnumerator<Corvalane.Engine.Wait>;
