namespace CardRelay.Game;

// The timed sequences every throw starts (the wait for its outcome, the praise), written out so that one
// object serves throw after throw: made by iterator methods, each throw left its sequences behind as garbage.
public sealed partial class PlayerCtrl
{
    StepWait? stepWait;

    // Wait_step's waits, written out so that one object serves throw after throw.
    sealed class StepWait(PlayerCtrl pc) : IEnumerator<Wait>
    {
        float first;
        int state = -1;

        public bool Over => state < 0;
        public void Begin(float seconds) { first = seconds; state = 0; }
        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    Current = Engine.Wait.Seconds(first);
                    state = 1;
                    return true;
                case 1 when GameValue.cards_quantity >= 1:
                    Current = Engine.Wait.Seconds(0.3f);
                    state = 2;
                    return true;
                case 2 when GameValue.cards_props:
                    Current = Engine.Wait.Seconds(0.1f);
                    return true;
                case 1 or 2:
                    state = -1;
                    pc.Decide();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
        public void Dispose() { }
    }

    PraiseWait? praiseWait;

    sealed class PraiseWait(PlayerCtrl pc) : IEnumerator<Wait>
    {
        float delay;
        int state = -1;

        public bool Over => state < 0;
        public void Begin(float seconds) { delay = seconds; state = 0; }
        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (state == 0)
            {
                Current = Engine.Wait.Seconds(delay);
                state = 1;
                return true;
            }
            if (state == 1)
            {
                state = -1;
                pc.Praise();
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();
        public void Dispose() { }
    }
}
