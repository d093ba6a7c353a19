/*
 * Checks SendMessageUpwards by method name: private nested components log the calls they receive,
 * and tests send from a component or a scene object and then compare the logs. Each test builds a
 * HeadlessHost before its first SceneObject and needs nothing further from it. No frame is
 * stepped, so delivery has to happen inside the send call itself.
 */
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Tests.Core;

public class MessageTests
{
    private sealed class Receiver : Component
    {
        public List<string> Got { get; } = [];

        public void OnAddThing(Component thing) => Got.Add($"thing:{thing.Name}");

        public void OnPing() => Got.Add("ping");

        public void OnNumber(int n) => Got.Add($"n:{n}");
    }

    private sealed class OtherReceiver : Component
    {
        public int Pings { get; private set; }

        /// <summary>
        /// Private, unlike the handlers of Receiver, so the count shows that non-public methods are
        /// found too.
        /// </summary>
        private void OnPing() => Pings++;
    }

    [Fact]
    public void A_message_reaches_every_matching_component_on_the_sender_and_its_ancestors()
    {
        _ = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var atRoot = root.AddComponent<Receiver>();
        var atRoot2 = root.AddComponent<OtherReceiver>();
        var atLeaf = leaf.AddComponent<Receiver>();
        var sender = leaf.AddComponent<OtherReceiver>();

        sender.SendMessageUpwards("OnAddThing", sender);
        sender.SendMessageUpwards("OnPing");
        sender.SendMessageUpwards("OnNumber", 7);
        // Nobody declares this method: the send must pass without an exception and leave the logs
        // as they are.
        sender.SendMessageUpwards("OnNobodyListens", 1);

        Assert.Equal(["thing:leaf", "ping", "n:7"], atLeaf.Got);
        Assert.Equal(["thing:leaf", "ping", "n:7"], atRoot.Got);
        Assert.Equal(1, atRoot2.Pings);
        // The sender is among its own receivers, so its count rises as well.
        Assert.Equal(1, sender.Pings);
    }

    private class BaseReceiver : Component
    {
        public List<string> Got { get; } = [];

        public void OnScore(long points) => Got.Add($"score:{points}");

        public bool OnAsk(string question)
        {
            Got.Add($"ask:{question}");
            return true;
        }
    }

    private sealed class DerivedReceiver : BaseReceiver
    {
        public int OnCount()
        {
            Got.Add("count");
            return Got.Count;
        }
    }

    [Fact]
    public void Methods_of_a_base_class_and_methods_that_return_a_value_receive_messages()
    {
        _ = new HeadlessHost();
        var obj = new SceneObject("a");
        var receiver = obj.AddComponent<DerivedReceiver>();
        // The L suffix makes the boxed argument a long, the exact parameter type of OnScore.
        obj.SendMessageUpwards("OnScore", 12L);
        obj.SendMessageUpwards("OnAsk", "why");
        obj.SendMessageUpwards("OnCount");
        // A null is delivered to a string parameter and interpolates as nothing, which gives the
        // bare "ask:".
        obj.SendMessageUpwards("OnAsk", null);
        Assert.Equal(["score:12", "ask:why", "count", "ask:"], receiver.Got);
    }

    [Fact]
    public void An_argument_of_the_wrong_type_is_not_delivered()
    {
        _ = new HeadlessHost();
        var obj = new SceneObject("a");
        var receiver = obj.AddComponent<Receiver>();
        obj.SendMessageUpwards("OnNumber", "seven");
        // OnPing takes no parameter, so the surplus 3 is dropped and the call still arrives; the
        // string sent to an int parameter is discarded without an exception.
        obj.SendMessageUpwards("OnPing", 3);
        Assert.Equal(["ping"], receiver.Got);
    }
}
