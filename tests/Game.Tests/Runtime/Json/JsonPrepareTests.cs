/*
 * Checks that JsonTypeInfo.Prepare, which works out a type before it is first used, has no visible
 * effect on the game. Two static counters, Variable.Created and CountedList.Made, reveal whether
 * it constructed any of the game's objects. A document written before the call must then read back
 * and be written again as the same text.
 */
using Native;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Json;

public class JsonPrepareTests
{
    /// <summary>A collection of the game's own whose construction shows: working a type out ahead must never make one.</summary>
    public sealed class CountedList : List<Reward>
    {
        /// <summary>
        /// Static and never reset, so tests compare it with an earlier reading and not with 0.
        /// </summary>
        public static int Made;
        public CountedList() => Made++;
    }

    /// <summary>
    /// Covers a concrete map, members declared as interfaces and a list subclass, with enums as
    /// keys and as elements.
    /// </summary>
    public sealed class PreparedShapes
    {
        public Dictionary<PropEnum, Variable> _props = new();
        public IDictionary<ProfessionalType, List<Reward>> _byProfession = new Dictionary<ProfessionalType, List<Reward>>();
        public IList<GuideId> _guides = new List<GuideId>();
        public CountedList _counted = new();
    }

    static PreparedShapes Sample()
    {
        var data = new PreparedShapes();
        data._props[PropEnum.Prop_2] = Variable.Create(7f);
        data._byProfession[ProfessionalType.Caster] = [new Reward { Count = 4 }];
        data._guides.Add(GuideId.Treasure);
        data._counted.Add(new Reward { Count = 2 });
        return data;
    }

    [Fact]
    public void Preparing_reads_and_writes_nothing_of_the_games_and_leaves_documents_as_they_were()
    {
        // The sample is saved with Variable's type name, which the reader accepts only once it is
        // registered.
        JsonMapper.RegisterType<Variable>();
        string before = JsonMapper.ToJson(Sample(), true);
        // Read after Sample has run, because building the sample raises both counters itself.
        int variables = Variable.Created, counted = CountedList.Made;

        JsonTypeInfo.Prepare([typeof(PreparedShapes)]);

        // The rehearsal makes framework collections only: no pooled record, no game class, no Create called.
        Assert.Equal(variables, Variable.Created);
        Assert.Equal(counted, CountedList.Made);

        var back = JsonMapper.ToObject<PreparedShapes>(before);
        // Comparing the whole text also covers members that the checks below don't look at.
        Assert.Equal(before, JsonMapper.ToJson(back, true));
        Assert.Equal(7, back._props[PropEnum.Prop_2].IValue);
        Assert.Equal(GuideId.Treasure, Assert.Single(back._guides));
        Assert.Equal(4, Assert.Single(back._byProfession[ProfessionalType.Caster]).Count);
    }
}
