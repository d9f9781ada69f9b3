// A small game server for the tests and for local runs: it speaks the client's Socket.IO messages
// (sessions, logs, property updates, leaderboards, ranks, user info) and has a control API on the same
// HTTP port so a test can read what arrived, push server events and drop connections.
//
//   node tests/peers/game-server/server.js [--port N] [--journal FILE] [--ping-interval MS] [--ping-timeout MS]
//
// It prints "listening PORT" once it accepts connections. Every received message is appended to the
// journal file (one JSON line each) so that counts survive a kill and restart.
'use strict';

const http = require('http');
const fs = require('fs');
const crypto = require('crypto');
const { Server } = require('socket.io');

function option(name, fallback) {
  const i = process.argv.indexOf(name);
  return i >= 0 && i + 1 < process.argv.length ? process.argv[i + 1] : fallback;
}

const port = Number(option('--port', '8888'));
const journal = option('--journal', null);
const pingInterval = Number(option('--ping-interval', '25000'));
const pingTimeout = Number(option('--ping-timeout', '20000'));

const received = [];
const handshakes = [];
let answering = true;

// Players by access token; a few seeded rivals make the boards non-trivial.
const users = new Map();
const scores = new Map();
function newUser(id, country, score) {
  const user = { id, rank: 0, country, properties: {} };
  users.set(id, user);
  scores.set(id, score);
  return user;
}
newUser('rival-1', 'DE', 900);
newUser('rival-2', 'FR', 500);
newUser('rival-3', 'JP', 100);

function ranked() {
  const list = [...users.values()].sort((a, b) => scores.get(b.id) - scores.get(a.id));
  list.forEach((u, i) => { u.rank = i + 1; });
  return list;
}

function view(user, names) {
  const properties = {};
  for (const name of names || []) if (name in user.properties) properties[name] = user.properties[name];
  return { id: user.id, rank: user.rank, country: user.country, properties };
}

function record(socket, event, data) {
  const entry = { sid: socket.id, user: socket.data.userId || null, event, data, at: Date.now() };
  received.push(entry);
  if (journal) fs.appendFileSync(journal, JSON.stringify(entry) + '\n');
}

const httpServer = http.createServer((req, res) => {
  const url = new URL(req.url, 'http://127.0.0.1');
  if (!url.pathname.startsWith('/control/')) return; // socket.io's own requests
  const send = (body) => { res.writeHead(200, { 'content-type': 'application/json' }); res.end(JSON.stringify(body)); };
  switch (url.pathname) {
    case '/control/received': return send(received);
    case '/control/handshakes': return send(handshakes);
    case '/control/clients': return send([...io.sockets.sockets.keys()]);
    case '/control/drop': {
      // Close the transports, as a lost network would: clients see a transport close and reconnect.
      let n = 0;
      for (const s of io.sockets.sockets.values()) { s.conn.close(); n++; }
      return send({ dropped: n });
    }
    case '/control/answer': answering = url.searchParams.get('on') !== 'false'; return send({ answering });
    case '/control/emit': {
      const event = url.searchParams.get('event');
      const data = JSON.parse(url.searchParams.get('data') || '{}');
      io.emit(event, data);
      return send({ emitted: event });
    }
    case '/control/emit-raw': {
      // Arguments as given, for replies that do not fit the client's records.
      const event = url.searchParams.get('event');
      const args = JSON.parse(url.searchParams.get('args') || '[]');
      io.emit(event, ...args);
      return send({ emitted: event });
    }
    case '/control/flood': {
      // Many small pushes in one burst, numbered from 0 in "rank".
      const event = url.searchParams.get('event') || 'update_rank';
      const count = Number(url.searchParams.get('count') || '10000');
      for (let i = 0; i < count; i++) io.emit(event, { id: 'flood', rank: i, total: count, leaderBoardId: 1 });
      return send({ emitted: count });
    }
    case '/control/emit-big': {
      // One event whose record carries a pad of the given length, as text or as a binary attachment.
      const event = url.searchParams.get('event') || 'user_info';
      const bytes = Number(url.searchParams.get('bytes') || '2000000');
      const pad = url.searchParams.get('binary') === 'true' ? Buffer.alloc(bytes, 120) : 'x'.repeat(bytes);
      io.emit(event, { userId: 'big', userInfo: { id: 'big', rank: 0, country: 'XX', properties: { pad } } });
      return send({ emitted: event, bytes });
    }
    default: res.writeHead(404); res.end();
  }
});

const io = new Server(httpServer, { path: '/socket.io/', pingInterval, pingTimeout, transports: ['websocket', 'polling'] });

io.on('connection', (socket) => {
  handshakes.push({ sid: socket.id, query: socket.handshake.query });
  const reply = (event, body) => { if (answering) socket.emit(event, body); };

  socket.on('init_session', (msg) => {
    record(socket, 'init_session', msg);
    let user = msg && msg.accessToken ? [...users.values()].find((u) => u.token === msg.accessToken) : null;
    if (!user) {
      user = newUser('user-' + crypto.randomBytes(4).toString('hex'), 'VN', 0);
      user.token = 'tok-' + crypto.randomBytes(12).toString('hex');
    }
    socket.data.userId = user.id;
    ranked();
    reply('init_session', { accessToken: user.token, userInfo: view(user, msg && msg.properties) });
  });

  socket.on('game_session', (msg) => {
    record(socket, 'game_session', msg);
    reply('game_session', { id: 'gs-' + crypto.randomBytes(6).toString('hex') });
  });

  socket.on('log', (msg) => record(socket, 'log', msg));
  socket.on('fetch_rank', (msg) => record(socket, 'fetch_rank', msg));

  socket.on('update_property', (msg) => {
    record(socket, 'update_property', msg);
    const user = users.get(socket.data.userId);
    if (!user || !msg || !msg.keyValues) return;
    Object.assign(user.properties, msg.keyValues);
    if ('score' in msg.keyValues) scores.set(user.id, Number(msg.keyValues.score) || 0);
  });

  socket.on('leader_board', (msg) => {
    record(socket, 'leader_board', msg);
    const list = ranked().slice(msg.from || 0, msg.to || 0);
    reply('leader_board', { userInfos: list.map((u) => view(u, msg.properties)), leaderBoardId: msg.leaderBoardId });
  });

  socket.on('my_rank', (msg) => {
    record(socket, 'my_rank', msg);
    const list = ranked();
    const at = list.findIndex((u) => u.id === socket.data.userId);
    const rows = at < 0 ? [] : list.slice(Math.max(0, at - (msg.above || 0)), at + (msg.below || 0) + 1);
    reply('my_rank', { userInfos: rows.map((u) => view(u, msg.properties)), leaderBoardId: msg.leaderBoardId });
  });

  socket.on('range_board', (msg) => {
    record(socket, 'range_board', msg);
    const list = ranked().filter((u) => {
      const s = scores.get(u.id);
      const lowOk = msg.startScoreInclusive ? s >= msg.startScore : s > msg.startScore;
      const highOk = msg.endScoreInclusive ? s <= msg.endScore : s < msg.endScore;
      return lowOk && highOk;
    }).slice(msg.offset || 0, (msg.offset || 0) + (msg.count || 0));
    reply('range_board', { userInfos: list.map((u) => view(u, msg.properties)), leaderBoardId: msg.leaderBoardId, offset: msg.offset, count: msg.count });
  });

  socket.on('user_info', (msg) => {
    record(socket, 'user_info', msg);
    const id = msg && msg.userId ? msg.userId : socket.data.userId;
    const user = users.get(id);
    ranked();
    reply('user_info', { userInfo: user ? view(user, msg && msg.properties) : null, userId: id });
  });
});

httpServer.listen(port, '127.0.0.1', () => {
  console.log('listening ' + httpServer.address().port);
});

for (const signal of ['SIGTERM', 'SIGINT']) process.on(signal, () => { io.close(); process.exit(0); });
